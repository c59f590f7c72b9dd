using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>A behaviour that lives on a UI rectangle.</summary>
public abstract class UiBehaviour : Behaviour
{
    /// <summary>The object's rectangle; UI components belong on objects created with a <see cref="UI.RectTransform"/>.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on {Name} needs an object created with a RectTransform.");

    protected internal override void OnAttached()
    {
        if (Transform is not UI.RectTransform)
        {
            throw new InvalidOperationException($"{GetType().Name} needs an object created with a RectTransform; {Name} has a plain transform.");
        }
    }

    /// <summary>Queues the layout this object takes part in for a rebuild.</summary>
    protected void MarkLayoutDirty()
    {
        if (IsAttached && !IsDestroyed)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    /// <summary>Assigns an authored value and marks the layout when it changed.</summary>
    protected bool SetLayoutField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        MarkLayoutDirty();
        return true;
    }
}

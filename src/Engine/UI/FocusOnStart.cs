using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>Gives the keyboard to the input field on its object when the object first runs.</summary>
public sealed class FocusOnStart : Behaviour
{
    protected override void Start() => GetComponent<InputField>()?.Focus();
}

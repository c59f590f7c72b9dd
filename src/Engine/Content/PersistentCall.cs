using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Content;

/// <summary>
/// A listener written in content: a target (an object, component or data asset) and the name of one of its
/// [ContentCallable] methods, with an optional argument in invariant text. The loader and the validator refuse a call
/// to any other method, and <see cref="Invoke"/> checks again.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? Target;
    public string Method = string.Empty;
    public string? Argument;

    /// <summary>Calls the method; a missing target or a refused method is logged, never thrown.</summary>
    public void Invoke()
    {
        if (!EngineObject.IsAlive(Target))
        {
            Log.Warning($"A listener for \"{Method}\" has no live target.");
            return;
        }

        var problem = ContentCallables.Check(Target!.GetType(), Method, Argument);
        if (problem is not null)
        {
            Log.Error($"Refused a listener call: {problem}.", Target);
            return;
        }

        var method = ContentCallables.Find(Target.GetType(), Method)!;
        var parameters = method.GetParameters();
        object?[] arguments = [];
        if (parameters.Length == 1)
        {
            ContentCallables.TryConvertArgument(Argument, parameters[0].ParameterType, out var value);
            arguments = [value];
        }

        try
        {
            method.Invoke(Target, arguments);
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, Target, $"listener {Target.GetType().Name}.{Method}");
        }
    }
}

/// <summary>An ordered list of listeners written in content, invoked together (a button's click, say).</summary>
[Serializable]
public sealed class PersistentCallList
{
    public List<PersistentCall> Calls = [];

    public void Invoke()
    {
        // A listener may change the list (a panel rebinding its buttons); run over a snapshot.
        foreach (var call in Calls.ToArray())
        {
            call.Invoke();
        }
    }
}

namespace Tessamoor.Engine.Platform;

/// <summary>
/// A class object or instance behind the class bridge: named fields that are read with their exact type and named
/// methods without arguments, each one registered explicitly by the host.
/// </summary>
public sealed class ClassBridgeObject
{
    private readonly Dictionary<string, (Type Type, Func<object?> Read)> _fields = [];
    private readonly Dictionary<string, Action> _methods = [];

    public ClassBridgeObject(string className)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Adds a field whose value is read at each access, so the host may change it later.</summary>
    public ClassBridgeObject WithField<T>(string name, Func<T> read)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(read);
        _fields.Add(name, (typeof(T), () => read()));
        return this;
    }

    public ClassBridgeObject WithMethod(string name, Action call)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(call);
        _methods.Add(name, call);
        return this;
    }

    /// <summary>Reads a field as <typeparamref name="T"/>, which must be the type it was registered with.</summary>
    /// <exception cref="ClassBridgeException">No such field, or it has another type.</exception>
    public T Get<T>(string name)
    {
        if (!_fields.TryGetValue(name, out var field))
        {
            throw new ClassBridgeException($"\"{ClassName}\" has no field \"{name}\".");
        }

        if (field.Type != typeof(T))
        {
            throw new ClassBridgeException($"The field \"{name}\" of \"{ClassName}\" is a {field.Type.Name}, not a {typeof(T).Name}.");
        }

        return (T)field.Read()!;
    }

    /// <exception cref="ClassBridgeException">No such method.</exception>
    public void Call(string name)
    {
        if (!_methods.TryGetValue(name, out var method))
        {
            throw new ClassBridgeException($"\"{ClassName}\" has no method \"{name}\".");
        }

        method();
    }

    public bool HasField(string name) => _fields.ContainsKey(name);

    public bool HasMethod(string name) => _methods.ContainsKey(name);
}

using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Platform;

/// <summary>
/// The platform side of the application as game code sees it: class objects found by their fully qualified name,
/// whose members are read and called by name. Only what the host registers exists; there is no lookup of types.
/// </summary>
public static class ClassBridge
{
    private static readonly Dictionary<string, ClassBridgeObject> Classes = [];
    private static readonly object Gate = new();

    static ClassBridge()
    {
        StaticState.Register(nameof(ClassBridge), () =>
        {
            lock (Gate)
            {
                Classes.Clear();
            }
        });
    }

    /// <summary>Makes the class object findable under its class name; a later registration under the same name replaces it.</summary>
    public static void Register(ClassBridgeObject classObject)
    {
        ArgumentNullException.ThrowIfNull(classObject);
        lock (Gate)
        {
            Classes[classObject.ClassName] = classObject;
        }
    }

    public static bool Unregister(string className)
    {
        lock (Gate)
        {
            return Classes.Remove(className);
        }
    }

    public static bool IsRegistered(string className)
    {
        lock (Gate)
        {
            return Classes.ContainsKey(className);
        }
    }

    /// <exception cref="ClassBridgeException">No class of that name is registered.</exception>
    public static ClassBridgeObject FindClass(string className)
    {
        lock (Gate)
        {
            if (Classes.TryGetValue(className, out var classObject))
            {
                return classObject;
            }
        }

        throw new ClassBridgeException($"The class \"{className}\" is not registered with the class bridge.");
    }
}

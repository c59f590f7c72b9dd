namespace Tessamoor.Engine.Input;

/// <summary>Mouse buttons held, as flags so a host reports them in one value.</summary>
[Flags]
public enum PointerButtons
{
    None = 0,
    Left = 1,
    Right = 2,
    Middle = 4,
}

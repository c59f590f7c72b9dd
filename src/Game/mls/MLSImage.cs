using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Mls;

/// <summary>Marks an object whose picture is localized; it does nothing itself.</summary>
public sealed class MLSImage : Behaviour
{
}

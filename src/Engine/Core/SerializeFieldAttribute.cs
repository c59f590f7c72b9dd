namespace Tessamoor.Engine.Core;

/// <summary>Marks a non-public field as authored data: templates fill it and clones copy it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

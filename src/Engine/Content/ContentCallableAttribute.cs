namespace Tessamoor.Engine.Content;

/// <summary>
/// Marks a method that content may bind a listener to (<see cref="PersistentCall"/>). Content never calls anything
/// else, so a downloaded template cannot pick arbitrary code to run.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class ContentCallableAttribute : Attribute;

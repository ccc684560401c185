namespace Engine;

/// <summary>Marks a field of a component as runtime state that a copy of a template starts without (default value).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DoNotCloneAttribute : Attribute { }

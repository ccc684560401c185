namespace DollMakeover;

/// <summary>A marker some step templates carry; it holds no data and nothing looks for it.</summary>
public sealed class AutoPass : Component { }

namespace Engine;

/// <summary>Routes the pointer to UI elements (buttons, scroll views) before the updates.</summary>
public sealed class UISystem
{
    readonly Runtime _rt;
    internal UISystem(Runtime rt) { _rt = rt; }
    internal void ProcessPointer() { }
}

namespace Engine;

/// <summary>What the backend holds on the GPU, for the memory benchmark and diagnostics (a runtime service).</summary>
public interface IGpuMemory
{
    int TextureCount { get; }
    long TextureBytes { get; }
    int TargetCount { get; }
}

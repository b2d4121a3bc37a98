namespace Edgewise.Desktop.Rendering;

/// <summary>What the last frame cost the GPU side: draw calls by pass and what was drawn.</summary>
internal sealed class RenderStats
{
    public int DrawCalls { get; set; }

    public int ShadowDrawCalls { get; set; }

    /// <summary>Draws the interface took (each clip or texture change flushes one).</summary>
    public int UiBatches { get; set; }

    public int Objects { get; set; }

    public int Particles { get; set; }

    public int MeshesUploaded { get; set; }

    public int MeshesFreed { get; set; }

    public int MeshesResident { get; set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        ShadowDrawCalls = 0;
        UiBatches = 0;
        Objects = 0;
        Particles = 0;
    }
}

using System.Runtime.InteropServices;

namespace Edgewise.Desktop.Rendering;

/// <summary>What the OpenGL driver says about itself, asked once the window's context exists.</summary>
internal static partial class GraphicsInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a card's name), or null when it cannot be asked.</summary>
    public static string? RendererName()
    {
        try
        {
            var p = OperatingSystem.IsWindows() ? GlGetStringWindows(GlRenderer) : OperatingSystem.IsMacOS() ? IntPtr.Zero : GlGetStringLinux(GlRenderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True for renderers that draw on the processor, where every full-screen pass costs milliseconds.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));

    /// <summary>Waits until the driver has drawn everything asked of it, so a frame's cost can be read before the wait for the display.</summary>
    public static void Finish()
    {
        try
        {
            if (OperatingSystem.IsWindows()) GlFinishWindows();
            else if (!OperatingSystem.IsMacOS()) GlFinishLinux();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinishLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFinish")]
    private static partial void GlFinishWindows();

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetStringLinux(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetStringWindows(uint name);
}

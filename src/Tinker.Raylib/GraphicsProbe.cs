/*
 * Records the GL version, instancing support and renderer name in GraphicsInfo. The version comes
 * from rlgl and the name from libGL directly, so a missing library costs only the name.
 */
using System.Runtime.InteropServices;

namespace Tinker.Raylib;

/// <summary>Fills <see cref="GraphicsInfo"/> once the window's graphics context exists.</summary>
static partial class GraphicsProbe
{
    const uint GlRenderer = 0x1F01;

    /// <summary>
    /// Returns a pointer to a string GL owns, so it is taken as IntPtr and copied rather than freed
    /// by the marshaller. Without a current context it gives null, which leaves DeviceName
    /// unchanged.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    public static void Fill()
    {
        var version = Rlgl.GetVersion();
        GraphicsInfo.ApiName = version switch
        {
            GlVersion.OpenGl11 => "OpenGL 1.1",
            GlVersion.OpenGl21 => "OpenGL 2.1",
            GlVersion.OpenGl33 => "OpenGL 3.3",
            GlVersion.OpenGl43 => "OpenGL 4.3",
            GlVersion.OpenGlEs20 => "OpenGL ES 2.0",
            _ => version.ToString(),
        };
        GraphicsInfo.SupportsInstancing = version is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        try
        {
            var name = Marshal.PtrToStringUTF8(GetString(GlRenderer));
            if (!string.IsNullOrWhiteSpace(name)) GraphicsInfo.DeviceName = name;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another GL library: the name stays unknown, nothing else depends on it.
            GraphicsInfo.DeviceName = "Unknown";
        }
    }
}

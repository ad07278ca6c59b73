using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tallwind.Desktop;

/// <summary>The OpenGL driver's name for the renderer of the open window (GL_RENDERER), which raylib does not pass on.</summary>
internal static unsafe class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    /// <summary>The renderer's name, or empty when it cannot be read; needs the window's graphics context current.</summary>
    public static string Read()
    {
        try
        {
            var getString = GetString();
            if (getString == null)
            {
                return "";
            }
            var name = getString(GL_RENDERER);
            return name == null ? "" : Marshal.PtrToStringUTF8((nint)name) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "";
        }
    }

    private static delegate* unmanaged<uint, byte*> GetString()
    {
        // raylib loads the GL functions for its context itself and keeps each one's address in an exported variable.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib) &&
            NativeLibrary.TryGetExport(raylib, "glad_glGetString", out var slot) &&
            *(nint*)slot is not 0 and var loaded)
        {
            return (delegate* unmanaged<uint, byte*>)loaded;
        }
        // Elsewhere (raylib's Windows and macOS builds export no such variable) the system's GL library has it by name.
        foreach (var library in SystemLibraries())
        {
            if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, "glGetString", out var exported))
            {
                return (delegate* unmanaged<uint, byte*>)exported;
            }
        }
        return null;
    }

    private static string[] SystemLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libOpenGL.so.0"];
}

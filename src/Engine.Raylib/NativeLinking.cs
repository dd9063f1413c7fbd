using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace LittleFixes.Engine.Raylib;

/// <summary>
/// The first call into raylib loads its library and every first call of one of its functions looks the
/// function up and makes its call stub: a few milliseconds the main thread would otherwise pay one by one
/// as it opens the window and draws the first frame. A worker links them all beforehand, calling nothing.
/// </summary>
public static class NativeLinking
{
    /// <summary>Starts linking raylib's functions on a worker; a function that cannot be linked is left to fail where it is called.</summary>
    public static Task Begin() => Task.Run(static () =>
    {
        Link(typeof(Raylib_cs.Raylib));
        Link(typeof(Rlgl));
    });

    private static void Link(Type functions)
    {
        foreach (var method in functions.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
            try { Marshal.Prelink(method); }
            catch (Exception) { }
        }
    }
}

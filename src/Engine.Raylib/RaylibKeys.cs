/*
 * Pairs engine keys with raylib keys in one table, built once when the type initialises;
 * RaylibPlatform.PollEvents walks it on each poll with real input, so a key without a pair here is
 * not fed to the game there.
 */
using Raylib_cs;

namespace LittleFixes.Engine.Raylib;

/// <summary>The keyboard keys behind the game's <see cref="Key"/> names.</summary>
internal static class RaylibKeys
{
    public static readonly (Key key, KeyboardKey raylib)[] Map = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adding an offset needs both enums to number their letters consecutively: i = 2 must land
        // on C in each.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        // Top-row digits only; raylib gives the keypad's digits separate codes.
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Delete, KeyboardKey.Delete));
        list.Add((Key.F1, KeyboardKey.F1));
        list.Add((Key.F2, KeyboardKey.F2));
        list.Add((Key.F3, KeyboardKey.F3));
        list.Add((Key.F11, KeyboardKey.F11));
        list.Add((Key.F12, KeyboardKey.F12));
        return list.ToArray();
    }
}

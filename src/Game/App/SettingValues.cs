/*
 * Converts a parsed JSON value to a requested .NET type by testing that type against a fixed set
 * of cases. Convert is the entry point and recurses for nullable types and, through List, for the
 * items of lists and arrays; Floats serves the vector and colour cases. No state is held between
 * calls, and a value of the wrong kind or an unsupported type ends in a FormatException whose
 * message is worded to follow a field's name.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using LittleFixes.Engine;

namespace LittleFixes.Game.App;

/// <summary>Turns a JSON value of a settings file into a component field's type, the way scene files write it.</summary>
internal static class SettingValues
{
    /// <summary>The value, or a <see cref="FormatException"/> saying what it should have been.</summary>
    public static object? Convert(JsonElement e, Type t)
    {
        // Unwrapped first because int? matches none of the exact type tests below; JSON null is
        // accepted here and for strings, while a plain int or a list refuses it.
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null) return e.ValueKind == JsonValueKind.Null ? null : Convert(e, underlying);

        if (t == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw new FormatException("must be a string"),
            };
        if (t == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new FormatException("must be true or false");
        // The kind is tested first because TryGetInt32 throws InvalidOperationException on a
        // non-number; it returns false for 2.5 or a value beyond int's range, so both get the same
        // message.
        if (t == typeof(int))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : throw new FormatException("must be a whole number");
        if (t == typeof(long))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long l) ? l : throw new FormatException("must be a whole number");
        if (t == typeof(float))
            return e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw new FormatException("must be a number");
        if (t == typeof(double))
            return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw new FormatException("must be a number");
        if (t.IsEnum)
        {
            // Names are case-sensitive. TryParse also accepts digits such as "7", so IsDefined is
            // needed to refuse a number that matches no member.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), false, out var v) && Enum.IsDefined(t, v!)) return v;
            throw new FormatException($"must be one of {string.Join(", ", Enum.GetNames(t))}");
        }
        if (t == typeof(Vector2))
        {
            var a = Floats(e, 2, 2);
            return new Vector2(a[0], a[1]);
        }
        if (t == typeof(Vector3))
        {
            var a = Floats(e, 2, 3);
            // [1, 2] becomes (1, 2, 0).
            return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : 0);
        }
        if (t == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
                return Color.TryParseHex(e.GetString(), out var c) ? c : throw new FormatException($"\"{e.GetString()}\" is not a colour (#RRGGBB or #RRGGBBAA)");
            var a = Floats(e, 3, 4);
            // Alpha defaults to opaque: [1, 0.5, 0] gives alpha 1.
            return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1);
        }
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            // Built as a list first, then copied into an array of the exact element type, so both
            // share the item checks.
            var items = List(e, t.GetElementType()!);
            var arr = Array.CreateInstance(t.GetElementType()!, items.Count);
            items.CopyTo(arr, 0);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return List(e, t.GetGenericArguments()[0]);
        throw new FormatException($"a {t.Name} cannot be set from a settings file");
    }

    private static IList List(JsonElement e, Type item)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException("must be a list");
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(item))!;
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            // Prefixes the zero-based index at each nesting level: a bad second entry inside the
            // third list reads "item 2: item 1: must be a number".
            try { list.Add(Convert(x, item)); }
            catch (FormatException f) { throw new FormatException($"item {i}: {f.Message}"); }
            i++;
        }
        return list;
    }

    private static float[] Floats(JsonElement e, int min, int max)
    {
        string count = min == max ? $"{min}" : $"{min} to {max}";
        // The kind test must stay first, since GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw new FormatException($"must be a list of {count} numbers");
        var a = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var x in e.EnumerateArray())
            a[i++] = x.ValueKind == JsonValueKind.Number ? x.GetSingle() : throw new FormatException($"must be a list of {count} numbers");
        return a;
    }
}

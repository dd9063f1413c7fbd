using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.App;

/// <summary>
/// Every class-wide value of the game is put back by <see cref="GameStatics.Reset"/> as a fresh launch finds
/// it (the launcher resets before anything runs): after a real run, and with every value knocked off what a
/// reset gave, another reset gives each static field of the game the same again.
/// </summary>
[Collection("launcher")]
public sealed class GameStaticsTests : IDisposable
{
    private const BindingFlags DeclaredStatics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _folder.Dispose();
    }

    // The static fields a run can change: not read-only, not constants, not the compiler's own caches.
    private static IEnumerable<FieldInfo> Statics(Assembly game)
    {
        foreach (var type in game.GetTypes())
        {
            if (type.IsGenericTypeDefinition || IsCompilerMade(type)) continue;
            foreach (var f in type.GetFields(DeclaredStatics))
                if (!f.IsInitOnly && !f.IsLiteral) yield return f;
        }
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    private static string Key(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    // What is compared: plain values exactly, anything else by whether it is there, its class and its size.
    private static string Shape(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        IFormattable v when value.GetType().IsPrimitive || value is Enum || value is DateTime || value is decimal =>
            v.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        ICollection c => value.GetType().FullName + " of " + c.Count,
        _ => value.GetType().FullName!,
    };

    // A value certainly not the one a launch starts from: a plain value changed, an object taken away, an empty place for
    // an instance or a hook filled (a stand-in made without running its constructor, so nothing starts).
    private static object? Other(Type type, object? value) => value switch
    {
        bool b => !b,
        int i => i + 1,
        long l => l + 1,
        float x => x + 1,
        double d => d + 1,
        string s => s + "~",
        DateTime t => t.AddDays(1),
        Enum e => Enum.ToObject(type, Convert.ToInt64(e, CultureInfo.InvariantCulture) + 1),
        null when typeof(Component).IsAssignableFrom(type) && !type.IsAbstract => RuntimeHelpers.GetUninitializedObject(type),
        null when typeof(Delegate).IsAssignableFrom(type) => Stub(type),
        _ when !type.IsValueType => Taken,
        _ => null,
    };

    private static readonly object Taken = new();

    private static Delegate Stub(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
        var body = System.Linq.Expressions.Expression.Default(invoke.ReturnType);
        return System.Linq.Expressions.Expression.Lambda(delegateType, body, parameters).Compile();
    }

    [Fact]
    public void After_a_run_every_static_of_the_game_is_back_at_what_a_fresh_launch_finds()
    {
        var fields = Statics(typeof(GameStatics).Assembly).ToList();
        GameStatics.Reset();
        var launchValues = fields.ToDictionary(Key, f => f.GetValue(null));
        var launch = fields.ToDictionary(Key, f => Shape(launchValues[Key(f)]));

        // A real run (level 1 won by a tap on its alarm clock, ads on) leaves its instances, counters and services behind.
        var script = _folder.Write("run.script", "wait 6.6\nwdown 1.95 0.5\nframes 2\nwup 1.95 0.5\nwait 4\nstate\n");
        var errors = new StringWriter();
        var data = Path.Combine(_folder.Path, "data");
        Assert.True(GameLauncher.Run(["--headless", "--data-dir", data, "--script", script, "--level", "1"], new StringWriter(), errors) == 0, errors.ToString());

        var before = fields.ToDictionary(Key, f => f.GetValue(null));
        try
        {
            foreach (var f in fields)
                if (Other(f.FieldType, launchValues[Key(f)]) is { } other) f.SetValue(null, other == Taken ? null : other);
            GameStatics.Reset();

            var left = fields.Where(f => Shape(f.GetValue(null)) != launch[Key(f)])
                .Select(f => $"{Key(f)} is {Shape(f.GetValue(null))} after the reset, a launch starts from {launch[Key(f)]}").ToList();
            Assert.Empty(left);
        }
        finally
        {
            // Whatever the reset missed must not spill into the next test.
            foreach (var f in fields) f.SetValue(null, before[Key(f)]);
        }
    }
}

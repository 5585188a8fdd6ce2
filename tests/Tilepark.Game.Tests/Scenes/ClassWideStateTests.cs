using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Scenes;

/// <summary>
/// Class-wide state outlives scenes, so the game keeps it per thread and resets it in one place.
/// Both are what lets separate games (the tests) run side by side: a field that is shared between
/// threads, or that the reset forgets, leaks one game's coins or controller into another.
/// </summary>
public class ClassWideStateTests
{
    /// <summary>Every static field that can change: assignable ones, and read-only ones holding a list.</summary>
    private static List<FieldInfo> MutableStatics()
    {
        var found = new List<FieldInfo>();
        foreach (Type t in typeof(GameState).Assembly.GetTypes())
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.IsEnum)
            {
                continue;
            }
            foreach (FieldInfo f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute), false))
                {
                    continue;
                }
                bool list = f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>);
                if (!f.IsInitOnly || list)
                {
                    found.Add(f);
                }
            }
        }
        return found;
    }

    [Fact]
    public void Every_changeable_class_wide_field_is_kept_per_thread()
    {
        List<FieldInfo> fields = MutableStatics();
        Assert.Contains(fields, f => f.Name == "coins");
        string[] shared = fields.Where(f => !f.IsDefined(typeof(ThreadStaticAttribute), false))
            .Select(f => f.DeclaringType!.Name + "." + f.Name).ToArray();
        Assert.Empty(shared);
    }

    [Fact]
    public void The_reset_restores_every_changeable_class_wide_field()
    {
        GameState.ResetAll();
        List<FieldInfo> fields = MutableStatics();
        var before = fields.ToDictionary(f => f, f => Snapshot(f.GetValue(null)));

        foreach (FieldInfo f in fields)
        {
            Disturb(f);
        }
        Assert.Contains(fields, f => !Equals(Snapshot(f.GetValue(null)), before[f]));

        GameState.ResetAll();
        string[] kept = fields.Where(f => !Equals(Snapshot(f.GetValue(null)), before[f]))
            .Select(f => f.DeclaringType!.Name + "." + f.Name).ToArray();
        Assert.Empty(kept);
    }

    /// <summary>A comparable picture of a value: lists and arrays by their contents.</summary>
    private static object? Snapshot(object? v) => v switch
    {
        null => null,
        string s => s,
        IEnumerable e => string.Join(",", e.Cast<object?>().Select(x => x?.ToString() ?? "null")) + "#" + v.GetType().Name,
        _ => v,
    };

    private static void Disturb(FieldInfo f)
    {
        object? v = f.GetValue(null);
        Type t = f.FieldType;
        if (v is IList list && f.IsInitOnly)
        {
            list.Add(list.Count > 0 ? list[0] : Activator.CreateInstance(t.GetGenericArguments()[0]));
            return;
        }
        if (v is IList backing && backing.GetType().IsGenericType)
        {
            backing.Add(backing.Count > 0 ? backing[0] : null);
            return;
        }
        object? other = t switch
        {
            _ when t == typeof(int) => (int)v! + 7,
            _ when t == typeof(long) => (long)v! + 7,
            _ when t == typeof(float) => (float)v! + 7.5f,
            _ when t == typeof(double) => (double)v! + 7.5,
            _ when t == typeof(bool) => !(bool)v!,
            _ when t == typeof(string) => (string?)v + "x",
            _ when t.IsEnum => Enum.GetValues(t).Cast<object>().First(e => !e.Equals(v)),
            _ when t.IsArray => Array.CreateInstance(t.GetElementType()!, 1),
            _ when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) => Activator.CreateInstance(t),
            _ when !t.IsValueType && !t.IsAbstract => RuntimeHelpers.GetUninitializedObject(t),
            _ => v,
        };
        f.SetValue(null, other);
    }
}

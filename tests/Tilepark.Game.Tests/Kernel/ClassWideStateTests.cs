using System.Collections.Frozen;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;
using Tilepark.Game.Tasks;

namespace Tilepark.Game.Tests.Kernel;

/// <summary>
/// Game state belongs to a world: a static field that can change would carry one game's coins or
/// controller into the next, and into a game running beside it on another thread.
/// </summary>
public class ClassWideStateTests
{
    /// <summary>
    /// A value no one can change once it is made: a primitive, a text, a delegate, a struct (held in
    /// a read-only field it is never changed in place) or a class whose every field is read-only,
    /// each field holding such a value again. Arrays count when their cells do: the game's
    /// read-only arrays are lookup tables filled where they are declared and only ever read.
    /// </summary>
    private static bool Immutable(Type t, HashSet<Type>? seen = null)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(DateTime) || t == typeof(TimeSpan)
            || typeof(Delegate).IsAssignableFrom(t))
        {
            return true;
        }
        if (t.IsArray)
        {
            return Immutable(t.GetElementType()!, seen);
        }
        // Their insides are the runtime's business; what they hold is fixed when they are made.
        if (t.IsGenericType && t.Namespace is "System.Collections.Frozen" or "System.Collections.Immutable")
        {
            return t.GetGenericArguments().All(a => Immutable(a, seen));
        }
        // A field of an open type (an interface, a base class) may hold anything.
        if (!t.IsValueType && !t.IsSealed)
        {
            return false;
        }
        seen ??= new HashSet<Type>();
        if (!seen.Add(t))
        {
            return true;
        }
        for (Type? c = t; c != null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
        {
            foreach (FieldInfo f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((!t.IsValueType && !f.IsInitOnly) || !Immutable(f.FieldType, seen))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Every static field of the types that could change, as "Type.field".</summary>
    private static List<string> ChangeableStatics(IEnumerable<Type> types)
    {
        var found = new List<string>();
        foreach (Type t in types)
        {
            // Lambda caches and the like: written once by the compiler's own code.
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.IsEnum)
            {
                continue;
            }
            foreach (FieldInfo f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral)
                {
                    continue;
                }
                string name = t.Name + "." + f.Name;
                if (!f.IsInitOnly || !Immutable(f.FieldType))
                {
                    found.Add(name);
                }
            }
        }
        return found;
    }

    [Fact]
    public void No_class_wide_field_of_the_game_can_change()
    {
        List<string> found = ChangeableStatics(typeof(GameWorld).Assembly.GetTypes());
        Assert.True(found.Count == 0, "Changeable class-wide fields: " + string.Join(", ", found));
    }

    private static (int, int, string, bool, bool, string?, int?, float, string, BuildController?) Picture() =>
        (CoinController.coins, CoinController.exp, string.Join("|", LabelShortMessage.messages), Config.isAd, Config.isVr, Config.nextScene,
            BuildController.static_buildings?.Length, TimeController.currentTime, string.Join(",", TaskDayPlant.indexes), BuildController.instant);

    [Fact]
    public void A_world_keeps_its_state_through_scene_changes_and_a_new_world_starts_clean()
    {
        var first = new GameFixture();
        first.world.scenes.Register("empty", static _ => { });
        BuildController controller = first.AddCity();
        var fresh = (0, 0, "", true, false, (string?)null, (int?)null, 0f, "35,36,37,44,45", (BuildController?)null);
        Assert.Equal(fresh with { Item10 = controller }, Picture());
        CoinController.coins = 123;
        CoinController.exp = 9;
        LabelShortMessage.AddShortMessage("hello");
        Config.isAd = false;
        Config.isVr = true;
        Config.nextScene = "scene1";
        BuildController.static_buildings = new GameObject?[2];
        TimeController.currentTime = 5f;
        TaskDayPlant.indexes.Add(99);
        var kept = (123, 9, "hello", false, true, (string?)"scene1", (int?)2, 5f, "35,36,37,44,45,99", (BuildController?)null);

        first.world.LoadSceneNow("empty");
        Assert.Equal(kept, Picture());

        var second = new GameFixture();
        Assert.Equal(fresh, Picture());
        CoinController.coins = 7;

        first.Steps(1);
        Assert.Equal(kept, Picture());
        second.Steps(1);
        Assert.Equal(fresh with { Item1 = 7 }, Picture());
    }

    private static class Sample
    {
        public const int Limit = 3;
        public static readonly string Name = "n";
        public static readonly Vector3 Up = Vector3.UnitY;
        public static readonly Func<int, int> Twice = x => x * 2;
        public static int counter = 1;
        [ThreadStatic] public static string? perThread = null;
        public static readonly List<int> list = new();
        public static readonly int[] table = { 1 };
        public static readonly Box[] boxes = { new() };
        public static readonly Fixed made = new(2);
        public static readonly Box box = new();
        public static readonly (int, Box) pair = (1, new Box());
        public static readonly IReadOnlyList<int> open = new List<int>();
        public static readonly FrozenSet<string> names = new[] { "a" }.ToFrozenSet();
        public static object? slot { get; set; }
    }

    private sealed class Box
    {
        public int value = 1;
    }

    private sealed class Fixed(int value)
    {
        public readonly int value = value;
        public readonly (string, Vector3) pair = ("a", Vector3.One);
    }

    [Fact]
    public void The_check_finds_assignable_fields_property_backing_and_held_objects_that_can_change()
    {
        List<string> found = ChangeableStatics(new[] { typeof(Sample), typeof(Box), typeof(Fixed) });
        Assert.Equal(
            new[] { "Sample.counter", "Sample.perThread", "Sample.list", "Sample.boxes", "Sample.box", "Sample.pair", "Sample.open", "Sample.<slot>k__BackingField" }.Order(),
            found.Order());
    }
}

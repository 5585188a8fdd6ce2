using Tilepark.Game.Kernel;

namespace Tilepark.Game.Visitors;

/// <summary>What a visitor's card says: where they live, where they are going, and what they think of the joy around them.</summary>
public static class VisitorTexts
{
    public const string NoHome = "somewhere nearby";

    private static readonly string[] Glum =
    [
        "There is not much to look at around here.",
        "This corner could do with a few flowers.",
        "I hoped the park would be livelier.",
    ];

    private static readonly string[] Fine =
    [
        "A nice enough day out.",
        "I like the shops here.",
        "A bench and a tree or two more would be perfect.",
    ];

    private static readonly string[] Glad =
    [
        "What a lovely park!",
        "I could stay here all day.",
        "Everything around here makes me smile.",
    ];

    public static string Lives(Building? home) => "Lives at " + Name(home, NoHome);

    public static string Going(VisitorState state, Building? target, bool worker) => state switch
    {
        VisitorState.AtHome => "At home",
        VisitorState.GoingHome => "Going home",
        VisitorState.Inside when worker => "Working at " + Name(target, "a shop"),
        VisitorState.Inside => "Inside " + Name(target, "a shop"),
        VisitorState.Queuing => "Waiting for " + Name(target, "a ride"),
        VisitorState.Riding => "Riding " + Name(target, "a ride"),
        _ when worker => "Going to work at " + Name(target, "a shop"),
        _ => "Going to " + Name(target, "a shop"),
    };

    /// <summary>A thought for a joy rate (0.5 to 1; below 0 for none near), one of a few, picked by the visitor.</summary>
    public static string Thought(float joy, int who)
    {
        string[] band = joy < 0.65f ? Glum : joy < 0.9f ? Fine : Glad;
        return band[(who & int.MaxValue) % band.Length];
    }

    private static string Name(Building? b, string otherwise) => b != null && b.buildingName.Length > 0 ? b.buildingName : otherwise;
}

using System.Reflection;
using Tilepark.Engine;
using Xunit.Sdk;

[assembly: Tilepark.Game.Tests.ForgetTheWorldAfterEachTest]

namespace Tilepark.Game.Tests;

/// <summary>
/// The game's class-wide names read the thread's current world. A test that reads them without
/// making its own world would quietly use whichever world the test before it on that thread left
/// behind, and pass or fail by the order the tests happen to run in; with the world forgotten
/// after each test it fails every time.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class ForgetTheWorldAfterEachTestAttribute : BeforeAfterTestAttribute
{
    private static readonly FieldInfo Current =
        typeof(World).GetField("_current", BindingFlags.Static | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("The world no longer keeps its current one in '_current'.");

    public override void After(MethodInfo methodUnderTest) => Current.SetValue(null, null);
}

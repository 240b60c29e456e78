namespace Deck.Window.Tests;

/// <summary>
/// The tests that open a window in the test process itself: Raylib holds one window a process, so they run
/// one after another, on the display of the test process's own windows (side by side with the other tests).
/// </summary>
[CollectionDefinition(Name)]
public sealed class ThisProcessWindows
{
    public const string Name = "windows of the test process";

    /// <summary>The display those windows open on; skips the test where there is none.</summary>
    internal static TestDisplay Display()
    {
        Skip.If(TestDisplay.OfThisProcess == null, TestDisplay.NoDisplayReason);
        return TestDisplay.OfThisProcess!;
    }
}

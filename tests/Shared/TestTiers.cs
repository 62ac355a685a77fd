namespace Ambervale.Tests.Shared;

/// <summary>
/// (Compiled into the engine, game and desktop test projects.)
/// The two tiers of the suite. Tests that take more than a second or two (the bot's playthroughs and
/// its soak, the crash loops that kill a child process, the window under a virtual display) carry
/// <c>[Trait(TestTiers.Category, TestTiers.Long)]</c>, so the everyday run can leave them out with
/// <c>--filter "Category!=Long"</c>; the full run takes every tier.
/// </summary>
internal static class TestTiers
{
    public const string Category = "Category";
    public const string Long = "Long";
}

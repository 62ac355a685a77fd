using Ambervale.Engine.Core;

namespace Ambervale.Engine.Tests.Stores;

/// <summary>The product the store tests name, as the game's host names itself (the texts they check are the game's).</summary>
internal static class TestProduct
{
    public static readonly ProductIdentity Ambervale = new("Ambervale", "ambervale");
}

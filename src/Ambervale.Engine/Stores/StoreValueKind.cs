/*
 * Tells which StoreValue field counts; files hold text tags, not these numbers.
 */
namespace Ambervale.Engine.Stores;

internal enum StoreValueKind : byte { Int, Float, Bool, String, Record }

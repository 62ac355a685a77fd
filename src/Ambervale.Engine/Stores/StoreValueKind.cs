namespace Ambervale.Engine;

internal enum StoreValueKind : byte { Int, Float, Bool, String, Record }

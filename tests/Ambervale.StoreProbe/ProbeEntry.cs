namespace Ambervale.StoreProbe;

/// <summary>One row of the record saved next to the counter; every row carries the counter it was saved with.</summary>
public sealed class ProbeEntry
{
    public int index { get; set; }
    public int counter { get; set; }
    public string name { get; set; } = "";
    public float value { get; set; }
}

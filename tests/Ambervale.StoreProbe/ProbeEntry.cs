namespace Ambervale.StoreProbe;

/// <summary>One row of the record saved next to the counter; every row carries the counter it was saved with.</summary>
public sealed class ProbeEntry
{
    public int index;
    public int counter;
    public string name = "";
    public float value;
}

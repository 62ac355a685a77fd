namespace Ambervale.Engine.Stores;

/// <summary>
/// A store that is written once per save point. Between <see cref="BeginSavePoint"/> and
/// <see cref="EndSavePoint"/> its <c>Save()</c> only notes that a write is wanted; the end of the
/// outermost save point writes the whole store once, so a save point is one all-or-nothing document
/// however many parts of the game put their values in during it. Save points nest.
/// </summary>
public interface ISavePointStore
{
    void BeginSavePoint();

    /// <summary>Ends a save point; the outermost one writes the store when anything changed or a save was asked for.</summary>
    StoreWriteResult EndSavePoint();
}

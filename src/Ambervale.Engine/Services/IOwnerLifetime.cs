namespace Ambervale.Engine.Services;

/// <summary>
/// Something that owns timers or callbacks and can tell when it has gone away. Services drop the
/// work of an owner that reports itself dead instead of calling into it.
/// </summary>
public interface IOwnerLifetime
{
    bool IsAlive { get; }
}

using System.Collections;
using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Game.Core;

namespace Ambervale.Game.Services;

/// <summary>
/// Probes connectivity with one web request to the address in the services settings and keeps the
/// result in <see cref="_internetConnection"/>. The probe runs in the background; the flag keeps its
/// previous value until the probe has ended.
/// </summary>
public sealed class CheckingInternetConnectionScript : Singleton<CheckingInternetConnectionScript>
{
    public bool _internetConnection;

    /// <summary>A timed routine the caller runs: starts the probe, waits for its end, sets the flag.</summary>
    public IEnumerator CheckConnection()
    {
        var probe = World.GetService<IWebProbe>();
        if (probe is null)
        {
            Disconnected();
            yield break;
        }

        var settings = World.GetService<ServicesSettings>() ?? ServicesSettings.Default;
        probe.Start(settings.probeUrl, settings.probeTimeoutSeconds);
        while (!probe.IsDone) yield return null;

        if (probe.Result.IsConnectionError) Disconnected();
        else
        {
            World.Log.Info("Network available.");
            _internetConnection = true;
        }
    }

    private void Disconnected()
    {
        World.Log.Info("No network.");
        _internetConnection = false;
    }
}

using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.Services;

namespace SmileClinic.Game.Ads;

/// <summary>
/// The connectivity check before an advertisement: one echo request to the build's probe
/// address, answered within <see cref="timeOut"/> and faster than <see cref="ping"/> less 30 ms.
/// One check at a time; a request made while one runs is dropped.
/// </summary>
public sealed class InternetConnectivity : Behaviour
{
    public float timeOut = 1f;
    public int ping = 100;
    [RuntimeState] public float tempTime;
    [RuntimeState] public bool busy;

    public static InternetConnectivity? _instance;

    protected override void Awake()
    {
        var config = Runtime!.Services.RemoteConfig;
        if (config.HasKey("pingThreshold")) ping = config.GetInt("pingThreshold", 100);
        // The first of this run; one left from an earlier engine (tests make many) is replaced.
        if (_instance == null || !ReferenceEquals(_instance.Runtime, Runtime)) _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void CheckInternetConnection(Action<bool, IPingRequest> answer)
    {
        if (busy) return;
        busy = true;
        StartCoroutine(Probe(answer));
    }

    private IEnumerator<Wait> Probe(Action<bool, IPingRequest> answer)
    {
        var runtime = Runtime!;
        var address = AdsIds.probeAddress;
        runtime.Log.Info("Ping address: " + address);
        var request = runtime.Services.Ping.Send(address);
        while (!request.IsDone && tempTime < timeOut)
        {
            tempTime += Engine.Core.Time.DeltaTime;
            yield return Wait.Seconds(0.05f);
        }
        busy = false;
        runtime.Log.Info("Ping is : " + request.Time);
        var waited = tempTime;
        tempTime = 0f;
        var available = waited < timeOut && request.IsDone && request.Time < ping - 30;
        answer(available, request);
    }

    protected override void OnDisable()
    {
        // The check's sequence ends with its object; the next request must not be dropped for ever.
        busy = false;
        tempTime = 0f;
    }
}

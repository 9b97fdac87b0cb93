/*
 * Starts the attribution SDK from AttributionSetting and forwards events to it. Immediate events
 * go straight to the SDK, while the others wait in a queue that Update empties in order, at most
 * one per frame. An immediate event can therefore overtake queued ones.
 */
using Quillmere.Engine;
using Quillmere.Sdk.Attribution;

namespace Quillmere.Game;

/// <summary>Starts the attribution service and sends its events, at once or one per 0.166 s.</summary>
public class AttributionManager : SingletonGameObject<AttributionManager>
{
    public const float kLOG_INTERVAL_SEC = 0.166f;

    public Queue<AttributionEventData> m_QueueOfEvent = new();
    public float m_Tick;

    private static AttributionService Sdk => AttributionService.Instance;

    public void Initialization()
    {
        // With no asset the defaults apply: empty token, production environment, log level
        // Suppress.
        var setting = AttributionSetting.Instance ?? new AttributionSetting();
        var environment = setting.IsSandboxMode ? AttributionEnvironment.Sandbox : AttributionEnvironment.Production;
        var config = new AttributionConfig(setting.AppToken, environment) { LogLevel = setting.LogLevel };
        Sdk.Start(config);
    }

    public void Event(string eventName, Dictionary<string, object>? dicParam, bool isImmediate)
    {
        if (isImmediate) Event(eventName, dicParam);
        else m_QueueOfEvent.Enqueue(new AttributionEventData(eventName, dicParam));
    }

    public void Event(string eventName, Dictionary<string, object>? dicParam)
    {
        var e = new AttributionEvent(eventName);
        if (dicParam != null)
            foreach (var (key, value) in dicParam) e.AddCallbackParameter(key, value?.ToString() ?? "");
        Sdk.TrackEvent(e);
    }

    protected override void Update()
    {
        // Time builds up only while events wait.
        if (m_QueueOfEvent.Count == 0) return;
        m_Tick += Time.DeltaTime;
        if (m_Tick < kLOG_INTERVAL_SEC) return;
        // Keeping the remainder holds the average rate: with 0.1 s frames the tick reaches 0.2,
        // one event goes out and 0.034 carries over.
        m_Tick -= kLOG_INTERVAL_SEC;
        var e = m_QueueOfEvent.Dequeue();
        Event(e.NAME, e.ARGS);
    }

    public override void DisposeObject() { }
}

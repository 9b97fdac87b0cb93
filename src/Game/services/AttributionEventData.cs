/*
 * Holds one event's name and optional parameters while it waits in AttributionManager's queue.
 */
namespace Quillmere.Game;

public class AttributionEventData
{
    public AttributionEventData(string name, Dictionary<string, object>? args)
    {
        NAME = name;
        ARGS = args;
    }

    public string NAME;
    public Dictionary<string, object>? ARGS;
}

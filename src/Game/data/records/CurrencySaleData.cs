/*
 * Describes a currency sale; its time window stays open-ended until an end is set.
 */
namespace Quillmere.Game;

public class CurrencySaleData
{
    public string TYPE_NAME = "";
    public PopUpScriptData POPUP_SCRIPT = new();
    public UnixTimeData UNIXTIME = new();
    public string IMAGE_NAME = "";
}

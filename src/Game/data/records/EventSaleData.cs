namespace Quillmere.Game;

public class EventSaleData
{
    public enum kTARGET { ANY = 0, SELECT = 1, COSTUME = 2, SHOP = 3 }

    /// <summary>Stands for the currency sale in the event popup's list; equal to no loaded sale.</summary>
    public static readonly EventSaleData kDATA_CURRECNY_SALE = new() { INDEX = -1 };

    public int INDEX;
    public int BUTTON_TEXT;
    public UnixTimeData UNIXTIME = new();
    public kTARGET SALE_TARGET;
    public int SALE_VALUE;
    public string IMAGE_NAME = "";

    /// <summary>Shop sales are judged on the device's wall clock, the others on the server clock.</summary>
    public bool IsValidEvent()
    {
        var time = SALE_TARGET == kTARGET.SHOP ? NetworkManager.GetLocalCurrentTime() : NetworkManager.GetCurrentTime();
        return UNIXTIME.STDT <= time && time <= UNIXTIME.EDDT;
    }
}

namespace Quillmere.Game;

/// <summary>One page of the event popup: an event sale, or a marker standing for one running currency sale.</summary>
public sealed class EventPageData
{
    public EventSaleData? m_EventSaleData;
    public CurrencySaleData? m_CurrencySaleData;

    public bool IsCurrencySale => m_CurrencySaleData != null;
}

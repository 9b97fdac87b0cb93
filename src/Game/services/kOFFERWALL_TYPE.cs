namespace Quillmere.Game;

/// <summary>Offerwall providers; a currency-sale row names its provider by the value's name (TYPE_NAME).</summary>
public enum kOFFERWALL_TYPE
{
    OFFERWALL = 0,
}

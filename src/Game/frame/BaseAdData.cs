/*
 * Keeps a banner's address and scheme for Android and iOS side by side, with its names, an item
 * code and a quantity.
 */
namespace Quillmere.Game;

/// <summary>A quit-popup banner record.</summary>
public class BaseAdData
{
    public string AOS_URL = "";
    public string IOS_URL = "";
    public string IMAGE_NAME = "";
    public string BANNER_NAME = "";
    public string BUNDLE_NAME = "";
    public string AOS_SCHEME = "";
    public string IOS_SCHEME = "";
    public int ITEM_CODE;
    public int ITEM_QTY;
}

/*
 * Ties an item code to an order and a BGM name, empty by default.
 */
namespace Quillmere.Game;

public class LobbyIllustData
{
    public int ITEM_CODE;
    public int ORDER;
    public string BGM = "";
}

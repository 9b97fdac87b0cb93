/*
 * Pairs a title number with a sub number, for CurrencySaleData's popup.
 */
namespace Quillmere.Game;

public class PopUpScriptData
{
    public int TITLE;
    public int SUB;
}

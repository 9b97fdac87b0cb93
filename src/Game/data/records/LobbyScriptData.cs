/*
 * Describes one lobby script: the character and the line, with the type, intimacy, time, costume
 * and accessory values that go with them.
 */
namespace Quillmere.Game;

public class LobbyScriptData
{
    public enum kTYPE { Default = 1, Morning = 2, Noon = 3, Afternoon = 4, Night = 5, Costume = 6, Special = 7 }

    public int INDEX;
    public int INTIMACY_QTY;
    public VNCharacterData CHARACTER = new();
    public kTYPE TYPE;
    public TimeData TIME = new();
    public int COSTUME;
    public int ACC;
    public VNScriptData SCRIPT = new();
}

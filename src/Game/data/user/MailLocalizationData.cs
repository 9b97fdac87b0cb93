/*
 * Holds a mail's texts and link for one language, matched by LANGUAGE.
 */
namespace Quillmere.Game;

public class MailLocalizationData
{
    public string LANGUAGE = "";
    public string TITLE = "";
    public string MESSAGE = "";
    public string OPEN_URL = "";
}

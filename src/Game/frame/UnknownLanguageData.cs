namespace Quillmere.Game;

/// <summary>A language the platform reports as Unknown but the game accepts by name.</summary>
public class UnknownLanguageData
{
    public enum kLANGUAGE
    {
        Albanian, Amharic, Armenian, Assamese, Azerbaijani, Bangla, Bosnian, Croatian, Filipino, Galician,
        Hausa, Hawaiian, Hindi, Irish, Kalaallisut, Kazakh, Khmer, Kyrgyz, Macedonian, Malay, Mongolian,
        Nepali, Oromo, Pashto, Persian, Romansh, Serbian, Sinhala, Somali, Tibetan, Tigrinya, Turkmen,
        Urdu, Uzbek, Welsh, Yoruba,
    }

    public kLANGUAGE m_Language;
}

using System.Text;
using System.Text.RegularExpressions;
using Quillmere.Engine.Device;

namespace Quillmere.Game;

/// <summary>
/// Picks the Korean particle that fits the syllable before a marker such as "(이)가", so lines
/// that insert the player's name read naturally whatever the name.
/// </summary>
public class Josa
{
    public class JosaPair
    {
        public JosaPair(string josa1, string josa2)
        {
            this.josa1 = josa1;
            this.josa2 = josa2;
        }

        /// <summary>After a final consonant, and at the start of the text.</summary>
        public string josa1 { get; }

        /// <summary>After a vowel or anything that is not a Hangul syllable.</summary>
        public string josa2 { get; }
    }

    private const char kHANGUL_FIRST = '\uAC00';
    private const char kHANGUL_LAST = '\uD7A3';
    private const int kJONG_COUNT = 28;
    private const int kJONG_RIEUL = 8;
    private const string kRO = "(으)로";

    private static readonly Josa m_Instance = new();

    private readonly Regex _josaRegex;
    private readonly Dictionary<string, JosaPair> _josaPatternPaird = new()
    {
        { "(이)가", new JosaPair("이", "가") },
        { "(와)과", new JosaPair("과", "와") },
        { "(을)를", new JosaPair("을", "를") },
        { "(은)는", new JosaPair("은", "는") },
        { "(아)야", new JosaPair("아", "야") },
        { "(이)여", new JosaPair("이여", "여") },
        { kRO, new JosaPair("으로", "로") },
        { "(이)라", new JosaPair("이라", "라") },
        { "(이)에", new JosaPair("이에", "에") },
        { "(이)랑", new JosaPair("이랑", "랑") },
        { "(이가)가", new JosaPair("이가", "가") },
        { "(이와)와", new JosaPair("이와", "와") },
    };

    private Josa()
    {
        var pattern = string.Join("|", _josaPatternPaird.Keys.Select(Regex.Escape));
        _josaRegex = new Regex(pattern, RegexOptions.Compiled | RegexOptions.CultureInvariant);
        _pairBySpan = _josaPatternPaird.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    private readonly Dictionary<string, JosaPair>.AlternateLookup<ReadOnlySpan<char>> _pairBySpan;

    /// <summary>Replaces the markers when the game is in Korean; other languages keep the text as written.</summary>
    public static string ReplaceJosa(string src)
    {
        if (LocalizationSettings.Instance.GetCurrentSystemLanguage() != SystemLanguage.Korean) return src;
        return m_Instance.Replace(src);
    }

    internal static Josa Shared => m_Instance;

    public string Replace(string src)
    {
        if (string.IsNullOrEmpty(src)) return src;
        StringBuilder? sb = null;
        var p = 0;
        foreach (var m in _josaRegex.EnumerateMatches(src))
        {
            sb ??= new StringBuilder(src.Length);
            sb.Append(src, p, m.Index - p);
            var pair = _pairBySpan[src.AsSpan(m.Index, m.Length)];
            sb.Append(ChooseFirst(src, m.Index, m.Length) ? pair.josa1 : pair.josa2);
            p = m.Index + m.Length;
        }
        if (sb == null) return src;
        sb.Append(src, p, src.Length - p);
        return sb.ToString();
    }

    public static bool HasJong(char inChar) => IsHangul(inChar) && Jong(inChar) != 0;

    public static bool HasJongExceptRieul(char inChar)
    {
        if (!IsHangul(inChar)) return false;
        var jong = Jong(inChar);
        return jong != 0 && jong != kJONG_RIEUL;
    }

    private static bool ChooseFirst(string src, int index, int length)
    {
        if (index == 0) return true;
        var c = src[index - 1];
        if (!IsHangul(c)) return false;
        // "(으)로" follows the final ㄹ like a vowel: 철로, not 철으로.
        return length == kRO.Length && string.CompareOrdinal(src, index, kRO, 0, length) == 0 ? HasJongExceptRieul(c) : HasJong(c);
    }

    private static bool IsHangul(char c) => c >= kHANGUL_FIRST && c <= kHANGUL_LAST;

    private static int Jong(char c) => (c - kHANGUL_FIRST) % kJONG_COUNT;
}

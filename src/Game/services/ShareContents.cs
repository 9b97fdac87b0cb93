/*
 * Hands a subject and body to the platform's share chooser as plain text, under a fixed chooser
 * title.
 */
using Quillmere.Sdk.Platform;

namespace Quillmere.Game;

/// <summary>The share sheet for a text.</summary>
public class ShareContents : SingletonGameObject<ShareContents>
{
    public const string kCHOOSER_TITLE = "Share Via";
    public const string kTYPE_TEXT = "text/plain";

    public void Text(string subject, string body) => ShareSheet.Instance.StartChooser(kCHOOSER_TITLE, kTYPE_TEXT, subject, body);
}

namespace Quillmere.Game;

/// <summary>The platform's part of the consent flow.</summary>
public interface IPrivacyStrategy
{
    void CheckPrivacyPolicy(Action callback);
    void SetPrivacyConsent();
}

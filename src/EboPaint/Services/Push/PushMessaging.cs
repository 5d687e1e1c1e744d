using System.Security.Cryptography;
using EboPaint.Engine.Storage;

namespace EboPaint.Services.Push;

/// <summary>
/// The push messaging service on the desktop: the app's registration token is made on first start and kept in the
/// preference store, and <see cref="Start"/> announces it as a new token at every start, as a platform does when it
/// hands a token to the app. Messages reach <see cref="MessageReceived"/> through <see cref="Deliver"/>.
/// </summary>
public sealed class PushMessaging
{
    public const string PREF_PUSH_TOKEN = "push_registration_token";

    private readonly PreferenceStore preferences;

    public PushMessaging(PreferenceStore preferences) => this.preferences = preferences;

    public event Action<string>? TokenReceived;
    public event Action<string>? MessageReceived;

    /// <summary>The registration token; empty before <see cref="Start"/>.</summary>
    public string Token { get; private set; } = "";

    /// <summary>Makes the token when there is none yet, then announces it.</summary>
    public void Start()
    {
        Token = preferences.GetString(PREF_PUSH_TOKEN, "");
        if (Token.Length == 0)
        {
            Token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            preferences.SetString(PREF_PUSH_TOKEN, Token);
        }
        TokenReceived?.Invoke(Token);
    }

    public void Deliver(string message) => MessageReceived?.Invoke(message);
}

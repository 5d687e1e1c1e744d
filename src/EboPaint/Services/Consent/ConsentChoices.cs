namespace EboPaint.Services.Consent;

/// <summary>
/// The player's answers on the consent form: whether analytics and ad data may be stored on this device, whether
/// ad data may be used about them, and whether ads may be personalised.
/// </summary>
public sealed record ConsentChoices(bool AdStorage, bool AdUserData, bool AdPersonalization)
{
    public static readonly ConsentChoices AcceptAll = new(true, true, true);
    public static readonly ConsentChoices RejectAll = new(false, false, false);
}

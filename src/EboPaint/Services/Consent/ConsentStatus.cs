namespace EboPaint.Services.Consent;

/// <summary>What the consent service says about asking the player.</summary>
public enum ConsentStatus
{
    /// <summary>The service could not tell; nothing is collected.</summary>
    Unknown,

    /// <summary>No consent is needed here: everything is granted.</summary>
    NotRequired,

    /// <summary>The player must be asked: the consent form shows.</summary>
    Required,

    /// <summary>The player has answered before: that answer applies.</summary>
    Obtained,
}

/// <summary>The deployment setting that says whether this deployment must ask for consent.</summary>
public static class ConsentRequirement
{
    public const string Required = "required";
    public const string NotRequired = "not_required";

    /// <summary>The status a setting value stands for: "required", "not_required", anything else unknown.</summary>
    public static ConsentStatus Parse(string? setting) => setting?.Trim().ToLowerInvariant() switch
    {
        Required => ConsentStatus.Required,
        NotRequired or "not required" => ConsentStatus.NotRequired,
        _ => ConsentStatus.Unknown,
    };
}

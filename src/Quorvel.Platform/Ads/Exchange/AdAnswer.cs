namespace Quorvel.Platform.Ads.Exchange;

/// <summary>How one ad request ended: a creative, or the reason there is none.</summary>
public sealed record AdAnswer(AdCreative? Creative, string? Error)
{
    public const string NoFillText = "No fill";

    public bool Filled => Creative is not null;

    /// <summary>The exchange answered but had no ad; false for a server that is down, slow or failing.</summary>
    public bool IsNoFill { get; init; }

    public static AdAnswer Fill(AdCreative creative) => new(creative, null);

    public static AdAnswer NoFill(string? reason) => new(null, string.IsNullOrWhiteSpace(reason) ? NoFillText : NoFillText + ": " + reason) { IsNoFill = true };

    public static AdAnswer Failed(string error) => new(null, error);
}

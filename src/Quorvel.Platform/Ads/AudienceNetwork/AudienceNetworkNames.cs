/*
 * Keeps the name used for requests apart from the one given to views.
 */
namespace Quorvel.Platform.Ads.AudienceNetwork;

internal static class AudienceNetworkNames
{
    public const string Network = "Facebook";
    public const string PublicName = "Facebook Audience Network";
}

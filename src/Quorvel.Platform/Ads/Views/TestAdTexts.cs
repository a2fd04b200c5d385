/*
 * Supplies the English labels for the test-ad views; counted ones insert whole seconds as given,
 * and the full-screen ad rounds up first, so 2.1 seconds left reads "Close in 3".
 */
namespace Quorvel.Platform.Ads.Views;

/// <summary>The words the test-ad views show.</summary>
internal static class TestAdTexts
{
    public const string Mark = "Test ad";
    public const string Close = "Close";
    public const string LearnMore = "Learn more";
    public const string Skip = "Skip ad";
    public const string RewardEarned = "Reward earned";

    public static string CloseIn(int s) => $"Close in {s}";
    public static string RewardIn(int s) => $"Reward in {s} s";
    public static string EndsIn(int s) => $"Ad ends in {s} s";
    public static string SkipIn(int s) => $"Skip in {s}";
}

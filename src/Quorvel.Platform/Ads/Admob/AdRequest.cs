namespace Quorvel.Platform.Ads.Admob;

/// <summary>One ad request: its extras travel with the load (such as "npa" = "1" for non-personalised ads).</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<KeyValuePair<string, string>> extras) => Extras = extras;

    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; }

    public sealed class Builder
    {
        private readonly List<KeyValuePair<string, string>> _extras = new();

        public Builder AddExtra(string key, string value)
        {
            _extras.Add(new(key, value));
            return this;
        }

        public AdRequest Build() => new(_extras.ToArray());
    }
}

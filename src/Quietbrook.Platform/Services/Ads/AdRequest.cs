namespace Quietbrook.Platform.Services.Ads;

/// <summary>One ad request: the network extras it carries (such as "npa"). Made with <see cref="Builder"/>.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<KeyValuePair<string, string>> extras) => Extras = extras;

    /// <summary>Network extras, in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; }

    /// <summary>The value of an extra, or null.</summary>
    public string? Extra(string key)
    {
        foreach (var kv in Extras)
        {
            if (kv.Key == key)
            {
                return kv.Value;
            }
        }
        return null;
    }

    /// <summary>"key=value" pairs joined by commas, or "none".</summary>
    public string ExtrasText() => Extras.Count == 0 ? "none" : string.Join(",", Extras.Select(kv => kv.Key + "=" + kv.Value));

    /// <summary>Builds a request.</summary>
    public sealed class Builder
    {
        private readonly List<KeyValuePair<string, string>> _extras = new();

        /// <summary>Adds a network extra; a key given twice keeps its last value.</summary>
        public Builder AddExtra(string key, string value)
        {
            _extras.RemoveAll(kv => kv.Key == key);
            _extras.Add(new KeyValuePair<string, string>(key, value));
            return this;
        }

        public AdRequest Build() => new(_extras.ToArray());
    }
}

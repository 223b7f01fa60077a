namespace Umbrel.Game.Ads;

/// <summary>The gender an ad request names.</summary>
public enum AdGender { Unknown, Male, Female }

/// <summary>
/// The targeting options of a banner or interstitial load, in the order they were added. Built step by
/// step with <see cref="Builder"/>, as the ad services take it.
/// </summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<(string Name, string Value)> options) { Options = options; }

    /// <summary>Each option as its name and value, in the order the builder got them.</summary>
    public IReadOnlyList<(string Name, string Value)> Options { get; }

    /// <summary>The options as one line: "keyword game, gender male, ...".</summary>
    public override string ToString() => string.Join(", ", Options.Select(o => o.Name + " " + o.Value));

    public sealed class Builder
    {
        private readonly List<(string, string)> _options = new();

        public Builder AddKeyword(string keyword) => Add("keyword", keyword);
        public Builder SetGender(AdGender gender) => Add("gender", gender.ToString().ToLowerInvariant());
        public Builder SetBirthday(DateOnly birthday) => Add("birthday", birthday.ToString("yyyy-MM-dd"));
        public Builder TagForChildDirectedTreatment(bool childDirected) => Add("child-directed", childDirected ? "true" : "false");
        public Builder AddExtra(string key, string value) => Add(key, value);

        public AdRequest Build() => new(_options.ToArray());

        private Builder Add(string name, string value)
        {
            _options.Add((name, value));
            return this;
        }
    }
}

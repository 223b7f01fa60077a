using System.Globalization;

namespace Umbrel.Game.PageHunt;

/// <summary>
/// The texts of a label that shows a small count ("pages: 3/8"), made once when the label loads, so that a page taken
/// changes the label without building a string in play. A count beyond the range is built when asked for.
/// </summary>
internal sealed class CountTexts
{
    private readonly string _before, _after;
    private readonly string[] _texts;

    public CountTexts(string before, string after, int upTo)
    {
        _before = before;
        _after = after;
        _texts = new string[upTo + 1];
        for (int n = 0; n <= upTo; n++) _texts[n] = Make(n);
    }

    public string For(int count) => (uint)count < (uint)_texts.Length ? _texts[count] : Make(count);

    private string Make(int count) => _before + count.ToString(CultureInfo.InvariantCulture) + _after;
}

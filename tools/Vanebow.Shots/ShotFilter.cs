namespace Vanebow.Shots;

/// <summary>Which pictures a run writes: by name (none named: all of them) and in which languages.</summary>
internal sealed class ShotFilter
{
    private readonly HashSet<string>? only;

    public ShotFilter(IEnumerable<string>? only, IReadOnlyList<string> languages)
    {
        this.only = only == null ? null : new HashSet<string>(only, StringComparer.Ordinal);
        Languages = languages;
    }

    public IReadOnlyList<string> Languages { get; }

    public bool Takes(string name) => only == null || only.Contains(name);
}

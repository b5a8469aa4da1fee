namespace Vanebow.Tables;

/// <summary>
/// Names of the path groups that wave rows may use ("pathGroupName"). The battle scene builds one
/// child of its path-group parent per name; the table checker rejects any other name.
/// </summary>
public static class PathGroups
{
    /// <summary>Centre lanes: gentle curves straight at the bowman (early waves and the heavy monsters).</summary>
    public const string A = "PathGroup_A";

    /// <summary>Flank lanes: wide arcs that swing in from the left and right edges.</summary>
    public const string B = "PathGroup_B";

    /// <summary>Mixed lanes: crossing S-curves from every direction of the far field.</summary>
    public const string C = "PathGroup_C";

    public static readonly IReadOnlyList<string> Names = [A, B, C];
}

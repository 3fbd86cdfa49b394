using System.Collections.Generic;

namespace Talvane;

/// <summary>Orders planner actions by ascending precedence.</summary>
public sealed class PrecedenceComparer : IComparer<GOAPAction>
{
    /// <summary>Negative when x comes first; none counts as precedence 0.</summary>
    public int Compare(GOAPAction? x, GOAPAction? y) => (x?.Precedence ?? 0) - (y?.Precedence ?? 0);
}

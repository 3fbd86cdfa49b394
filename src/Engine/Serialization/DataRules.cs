using System.Reflection;

namespace Engine;

/// <summary>What the data reader checks before it sets a member: the nullable annotations of the member (and of its items), and its bounds.</summary>
internal sealed record DataRules(NullabilityInfo Nullability, DataLengthAttribute? Length, DataRangeAttribute? Range);

/*
 * Checks two debug helpers: the one that builds an object's path from its parents, and the
 * assertion that logs its call stack as errors before it throws. The logs are read from the game
 * host that is made for the test.
 */
using System;
using System.Linq;
using System.Runtime.CompilerServices;
using Engine;
using Xunit;

namespace Talvane.Tests.Services.Debugging;

public sealed class DebugUtilsTests : IDisposable
{
    private readonly GameHost _game = new(dataPath: null);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void GetFullName_is_the_path_from_the_root()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        var leaf = new GameObject("Leaf");
        child.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(child.Transform);

        // Names are joined with "/" from the root down, and a null object gives an empty path
        // instead of an exception.
        Assert.Equal(
            ["Root", "Root/Child", "Root/Child/Leaf", string.Empty],
            new[] { DebugUtils.GetFullName(root), DebugUtils.GetFullName(child), DebugUtils.GetFullName(leaf), DebugUtils.GetFullName(null) });
    }

    [Fact]
    public void Assert_true_writes_nothing_and_returns()
    {
        DebugUtils.Assert(true);

        Assert.Empty(_game.Host.Logs);
    }

    /// <summary>
    /// Inlining could remove this method's own frame, and the count of three needs Assert, the
    /// lambda and this test on the stack.
    /// </summary>
    [Fact]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Assert_false_logs_the_stack_innermost_first_and_throws()
    {
        Assert.ThrowsAny<Exception>(static () => DebugUtils.Assert(false));

        // One error line per frame: the assertion itself, then the lambda and this test that called it.
        string[] lines = _game.Host.Errors.Select(static e => e.Message).ToArray();
        Assert.True(lines.Length >= 3);
        Assert.All(lines, static l => Assert.StartsWith("File :", l, StringComparison.Ordinal));
        Assert.Matches(@"^File :.*DebugUtils\.cs, Assert \d+$", lines[0]);
        // This frame is the lambda's. Its name contains the name of the test around it, hence the
        // loose match on both sides.
        Assert.Matches(@"^File :.*DebugUtilsTests\.cs, .*Assert_false_logs_the_stack_innermost_first_and_throws.* \d+$", lines[1]);
    }
}

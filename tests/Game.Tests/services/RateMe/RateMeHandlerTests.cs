/*
 * Sends button texts to the handler by message name, as the platform side does, and checks the
 * result it stores. The texts "1" to "4" map to Unknown, Rate, Later and Never, and other text
 * becomes Unknown without an error.
 */
using System;
using Engine;
using Quellbrook.Plugins;
using Xunit;

namespace Talvane.Tests.Services.Rating;

public sealed class RateMeHandlerTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The match is exact: "2" is Rate, but "2 " with a space and the name "Rate" are not. "0" and
    /// "5" lie just outside the range.
    /// </summary>
    [Theory]
    [InlineData("1", RateMe.EAction.Unknown)]
    [InlineData("2", RateMe.EAction.Rate)]
    [InlineData("3", RateMe.EAction.Later)]
    [InlineData("4", RateMe.EAction.Never)]
    [InlineData("0", RateMe.EAction.Unknown)]
    [InlineData("5", RateMe.EAction.Unknown)]
    [InlineData("9", RateMe.EAction.Unknown)]
    [InlineData("42", RateMe.EAction.Unknown)]
    [InlineData("2 ", RateMe.EAction.Unknown)]
    [InlineData("Rate", RateMe.EAction.Unknown)]
    [InlineData("", RateMe.EAction.Unknown)]
    public void A_button_text_from_the_platform_side_becomes_the_result(string text, RateMe.EAction expected)
    {
        var host = new GameObject(RateMe.OBJECT_NAME, typeof(RateMeHandler));

        // Found by name at run time, so the constant must name a method on the handler that takes
        // one string.
        host.SendMessage(RateMeHandler.BUTTONS_CALLBACK_NAME, text);

        Assert.Equal(expected, RateMeHandler.Result);
        Assert.Empty(_game.Host.Errors);
    }
}

/*
 * Checks the fill animation of UIDoValScript frame by frame. Bar wires the script to an image and
 * shows it, which resets the fill and takes the first step at once; the host's frames then drive
 * the rest. The image sits on its own object, so hiding the bar does not hide the image.
 */
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

public class FillBarTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own host and Dispose ends
    /// it.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 60f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object is inactive until both fields are set, because the script touches the image as
    /// soon as it is shown.
    /// </summary>
    private static UIDoValScript Bar(Image image, float endValue)
    {
        var go = new GameObject("bar");
        go.SetActive(false);
        var bar = go.AddComponent<UIDoValScript>();
        bar.image = image;
        bar.endValue = endValue;
        go.SetActive(true);
        return bar;
    }

    [Fact]
    public void The_bar_starts_empty_and_rises_by_a_hundredth_each_frame_to_its_end_value()
    {
        Image image = new GameObject("fill").AddComponent<Image>();
        // A fill other than zero, to prove that showing the bar empties it first.
        image.fillAmount = 0.7f;
        Bar(image, 0.5f);
        Assert.Equal(0.01f, image.fillAmount, 5);

        float last = image.fillAmount;
        _host.RunFrames(1);
        for (int frame = 0; frame < 30; frame++)
        {
            last = image.fillAmount;
            _host.RunFrames(1);
            Assert.Equal(last + 0.01f, image.fillAmount, 4);
        }
        _host.RunFrames(40);
        // The bar may pass its end value by less than one step, hence the range up to 0.51. Ten
        // more frames check that it has stopped.
        Assert.InRange(image.fillAmount, 0.5f, 0.51f);
        _host.RunFrames(10);
        Assert.InRange(image.fillAmount, 0.5f, 0.51f);
    }

    [Fact]
    public void A_full_bar_takes_about_a_hundred_frames()
    {
        Image image = new GameObject("fill").AddComponent<Image>();
        Bar(image, 1f);
        // From 0.01, 97 steps reach at most about 0.98. Three more must fill the bar without going
        // past 1.
        _host.RunFrames(97);
        Assert.True(image.fillAmount < 1f);
        _host.RunFrames(3);
        Assert.Equal(1f, image.fillAmount, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void An_end_value_at_or_below_zero_leaves_the_bar_empty(float endValue)
    {
        Image image = new GameObject("fill").AddComponent<Image>();
        Bar(image, endValue);
        _host.RunFrames(5);
        // Exactly zero, so not even the step normally taken on showing may happen.
        Assert.Equal(0f, image.fillAmount);
    }

    [Fact]
    public void Showing_the_bar_again_restarts_it_from_empty()
    {
        Image image = new GameObject("fill").AddComponent<Image>();
        UIDoValScript bar = Bar(image, 1f);
        _host.RunFrames(50);
        Assert.True(image.fillAmount > 0.4f);
        bar.gameObject.SetActive(false);
        bar.gameObject.SetActive(true);
        Assert.Equal(0.01f, image.fillAmount, 5);
        _host.RunFrames(10);
        Assert.InRange(image.fillAmount, 0.1f, 0.13f);
    }
}

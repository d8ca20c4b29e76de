/*
 * Checks how a text tween turns a label's old text into the target: characters are revealed from
 * left to right while the rest are scrambled or keep the old text. The tests use the label of
 * TweenFixture and step its host either frame by frame or by seconds. The number of revealed
 * characters is the elapsed share of the duration times the character count, rounded down, and the
 * expected strings rest on that.
 */
using Crowbot.Platform.Tweens;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.Tweens;

public class TextTweenTests
{
    [Theory]
    [InlineData("347")]
    [InlineData("998")]
    [InlineData("1250")]
    [InlineData("7")]
    public void A_numeral_scramble_shows_only_revealed_characters_and_digits_then_exactly_the_target(string target)
    {
        using var f = new TweenFixture();
        f.Label.text = "0";
        TweenHandle h = Tween.Text(f.Label, target, 5f, true, ScrambleMode.Numerals, "000");
        // 5 s at 60 frames a second is 300 frames. The loop stops at 299 so that the finishing
        // frame can be checked by itself.
        int frames = 5 * 60, changes = 0;
        string last = f.Label.text;
        for (int i = 1; i < frames; i++)
        {
            f.Host.RunFrames(1);
            string shown = f.Label.text;
            Assert.Equal(target.Length, shown.Length);
            // A lower bound on the characters revealed. The 0.01 absorbs float error at a
            // boundary: with three characters, frame 100 gives 1 - 0.01, so the first one is not
            // demanded until just after.
            int revealed = Math.Max(0, (int)(i / (float)frames * target.Length - 0.01f));
            Assert.Equal(target[..revealed], shown[..revealed]);
            Assert.All(shown, ch => Assert.True(char.IsAsciiDigit(ch), $"'{shown}' at frame {i}"));
            if (shown != last) changes++;
            last = shown;
        }
        Assert.True(h.isPlaying);
        Assert.True(changes > frames / 2, "the hidden digits keep changing");
        f.Host.RunFrames(1);
        Assert.Equal(target, f.Label.text);
        Assert.False(h.isPlaying);
    }

    [Fact]
    public void Half_way_through_half_of_the_characters_are_revealed()
    {
        using var f = new TweenFixture();
        Tween.Text(f.Label, "123456", 5f, true, ScrambleMode.Numerals, "000");
        // Half of six characters is 3. At 3.75 s the share is 0.75 × 6 = 4.5, of which four are
        // whole.
        f.Seconds(2.5f);
        Assert.StartsWith("123", f.Label.text);
        f.Seconds(1.25f);
        Assert.StartsWith("1234", f.Label.text);
    }

    [Fact]
    public void Letters_not_yet_revealed_become_digits_and_spaces_stay()
    {
        using var f = new TweenFixture();
        Tween.Text(f.Label, "AB CD", 1f, false, ScrambleMode.Numerals);
        // A tenth of five characters is half a character, so nothing is revealed yet and both
        // checked letters are still hidden.
        f.Seconds(0.1f);
        string s = f.Label.text;
        Assert.Equal(' ', s[2]);
        Assert.True(char.IsAsciiDigit(s[0]) && char.IsAsciiDigit(s[4]));
    }

    [Fact]
    public void Rich_text_tags_appear_whole_and_never_count_as_characters()
    {
        using var f = new TweenFixture();
        const string target = "<color=#ffcc00>500</color> COINS";
        Tween.Text(f.Label, target, 1f, true, ScrambleMode.Numerals, "000");
        // Stops one frame short of the full second, so every intermediate text is checked and the
        // next frame must produce the target.
        for (int i = 0; i < 59; i++)
        {
            f.Host.RunFrames(1);
            string s = f.Label.text;
            Assert.StartsWith("<color=#ffcc00>", s);
            Assert.Contains("</color>", s);
            Assert.Equal(target.Length, s.Length);
        }
        f.Host.RunFrames(1);
        Assert.Equal(target, f.Label.text);
        Assert.Equal("500 COINS", f.Label.visibleText);
    }

    [Fact]
    public void Without_scrambling_the_old_text_is_overwritten_character_by_character()
    {
        using var f = new TweenFixture();
        f.Label.text = "abcdef";
        // Three characters in 3 s reveal one a second. The surplus "def" of the longer old text
        // stays until the tween ends.
        f.Label.DOText("XYZ", 3f);
        f.Seconds(1f);
        Assert.Equal("Xbcdef", f.Label.text);
        f.Seconds(1f);
        Assert.Equal("XYcdef", f.Label.text);
        f.Seconds(1f);
        Assert.Equal("XYZ", f.Label.text);
    }

    /// <summary>
    /// The set comes from the mode, and the extra characters matter only for Custom: the Numerals
    /// row passes "xyz" and still expects digits.
    /// </summary>
    [Theory]
    [InlineData(ScrambleMode.Uppercase, null, "ABCDEFGHIJKLMNOPQRSTUVWXYZ")]
    [InlineData(ScrambleMode.Lowercase, null, "abcdefghijklmnopqrstuvwxyz")]
    [InlineData(ScrambleMode.Custom, "#*", "#*")]
    [InlineData(ScrambleMode.Numerals, "xyz", "0123456789")]
    public void Scramble_sets(ScrambleMode mode, string? chars, string allowed)
    {
        using var f = new TweenFixture();
        Tween.Text(f.Label, "HELLOWORLD", 1f, false, mode, chars);
        // Three frames reveal only half of the first of ten characters, so every character shown
        // comes from the scramble set.
        f.Seconds(0.05f);
        Assert.All(f.Label.text, c => Assert.Contains(c, allowed));
    }

    [Fact]
    public void The_scramble_is_reproducible_with_the_same_seed()
    {
        string Run()
        {
            using var f = new TweenFixture();
            // Replaces the seed set by the fixture. After 0.1 s only 0.8 of a character is due, so
            // the compared strings consist entirely of scrambled digits.
            f.Tweens.SeedScramble(99);
            Tween.Text(f.Label, "00000000", 1f, false, ScrambleMode.Numerals);
            f.Seconds(0.1f);
            return f.Label.text;
        }
        Assert.Equal(Run(), Run());
    }
}

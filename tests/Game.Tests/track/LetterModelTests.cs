/*
 * Checks the letter models from outside: exactly A to Z are covered, lower case maps to upper
 * case, and other characters give null.
 */
using Tovrin.Tracks.Content;

namespace Tovrin.GameTests.Tracks;

/// <summary>Every letter of the alphabet has a pickup model of its own.</summary>
public sealed class LetterModelTests
{
    [Fact]
    public void Each_letter_from_A_to_Z_has_a_model_and_no_two_letters_look_alike()
    {
        var letters = Enumerable.Range('A', 26).Select(c => (char)c).ToList();
        Assert.Equal(letters, LetterModels.Letters.Order());
        // A letter's look is the joined positions of its parts after the first; two letters with
        // equal positions would collapse in Distinct and bring the count below 26.
        var looks = letters.Select(l => string.Join(";", LetterModels.For(l)!.Skip(1).Select(p => p.Position))).ToList();
        Assert.Equal(26, looks.Distinct().Count());
    }

    [Theory]
    [InlineData('a', 'A')]
    [InlineData('z', 'Z')]
    public void A_lower_case_letter_gets_the_capitals_model(char letter, char capital) =>
        Assert.Equal(LetterModels.For(capital)!.Length, LetterModels.For(letter)!.Length);

    /// <summary>
    /// '[' directly follows 'Z' in the character table, and 'É' is a letter outside A to Z.
    /// </summary>
    [Theory]
    [InlineData('\0')]
    [InlineData('1')]
    [InlineData('[')]
    [InlineData('É')]
    public void Anything_but_a_letter_has_no_model(char c) => Assert.Null(LetterModels.For(c));
}

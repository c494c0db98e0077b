using Tovrin.Engine.UI;
using Tovrin.Text;

namespace Tovrin.UI.Meta;

/// <summary>One award of the table: the lifetime figure it watches, the number that earns it, and how it reads.</summary>
public sealed record Award(string Id, string Figure, int Target, LanguageKey Title, LanguageKey Description, UIIcon Icon)
{
    public string TitleText => Strings.Get(Title);

    /// <summary>The description with the target in place of {0} (a description without one reads as it is).</summary>
    public string DescriptionText => Strings.Format(Description, UIStyle.Number(Target));
}

/// <summary>How far the player is towards an award: the figure's value shown up to the target, and whether it is earned.</summary>
public readonly record struct AwardProgress(int Value, int Target)
{
    /// <summary>The value as the bar shows it: never below 0, never past the target.</summary>
    public int Shown => Math.Clamp(Value, 0, Target);

    public bool IsDone => Target > 0 && Value >= Target;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Fraction => Target > 0 ? (float)Shown / Target : 0f;

    /// <summary>"N / target", grouped as people read numbers.</summary>
    public string Text => UIStyle.Number(Shown) + " / " + UIStyle.Number(Target);

    public static AwardProgress Of(Award award, int value) => new(value, award.Target);
}

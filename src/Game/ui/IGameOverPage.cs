namespace Tovrin.UI;

/// <summary>What the screen controller asks of the game-over page around the reward celebration.</summary>
public interface IGameOverPage
{
    /// <summary>Before a celebration may cover the page.</summary>
    void SetupBeforeChest();

    /// <summary>When no celebration waits, or the last one has closed: the page counts up and pays.</summary>
    void SetupAfterChest();
}

/// <summary>The hoverboard page, which restarts its board animation once the last popup over it closes.</summary>
public interface IHelmAnimationReset
{
    bool resetHelmAnimation { get; set; }
}

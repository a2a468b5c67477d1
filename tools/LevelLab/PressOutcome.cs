namespace Threefold.LevelLab;

/// <summary>What one press did to the level.</summary>
public enum PressOutcome
{
    /// <summary>Nothing happened: the tile is gone, covered, the bar is full or the level is over.</summary>
    Refused,

    /// <summary>The tile went into the bar and no triple formed.</summary>
    Placed,

    /// <summary>The tile completed a triple, which was cleared.</summary>
    Cleared,

    /// <summary>The last triple was cleared.</summary>
    Won,

    /// <summary>The bar holds seven tiles without a triple.</summary>
    Lost,
}

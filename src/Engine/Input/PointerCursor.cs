namespace Threefold.Engine;

/// <summary>The pointer's look, chosen each frame by what lies under it.</summary>
public enum PointerCursor
{
    Arrow,

    /// <summary>Over something a press would act on: a button, a toggle, a tile that takes presses.</summary>
    Hand,
}

namespace Threefold.LevelGen;

/// <summary>Plane figures as tests on a point scaled to the figure's half-width and half-height (inside when true).</summary>
public enum Outline
{
    Rectangle,
    Diamond,
    Ellipse,
    Hexagon,
    Cross,
    Hourglass,
}

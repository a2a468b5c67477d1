namespace Threefold.LevelGen;

public static class OutlineGeometry
{
    /// <summary>True when (u, v), each relative to the half size (1 = edge), lies inside the outline.</summary>
    public static bool Inside(Outline outline, double u, double v)
    {
        var au = Math.Abs(u);
        var av = Math.Abs(v);
        return outline switch
        {
            Outline.Rectangle => au <= 1 && av <= 1,
            Outline.Diamond => au + av <= 1.15,
            Outline.Ellipse => (u * u) + (v * v) <= 1.1,
            Outline.Hexagon => av <= 1 && au <= 1.1 - (0.45 * av),
            Outline.Cross => (au <= 1 && av <= 0.42) || (au <= 0.42 && av <= 1),
            Outline.Hourglass => av <= 1 && au <= 0.35 + (0.7 * av),
            _ => false,
        };
    }
}

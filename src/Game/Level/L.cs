namespace Threefold;

/// <summary>One layer of a level text: its offset and, for the file's shape only, its tiles.</summary>
public class L
{
    /// <summary>x, y in hundredths of a scene unit, then depth (greater is further back).</summary>
    public List<float> p = new();

    /// <summary>Read by the serializer but never used: the loader cuts the tiles out of the text itself.</summary>
    public List<List<float>> t = new();
}

namespace Threefold;

/// <summary>A level text as the serializer reads it: the level offset and its layers in file order.</summary>
public class Level
{
    public List<float> p = new();

    public List<L> l = new();
}

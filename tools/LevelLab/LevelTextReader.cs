using Threefold;

namespace Threefold.LevelLab;

/// <summary>
/// Reads a level text through the game's own loader (<see cref="Utility.ParseLevel"/>), so the model sees
/// exactly the slots, order and draw orders the board will see, trimming to a multiple of three included.
/// Only the rules are the lab's own (see <see cref="LevelModel"/>).
/// </summary>
public static class LevelTextReader
{
    /// <exception cref="LevelFormatException">The game would refuse the text.</exception>
    public static LevelLayout Read(string text)
    {
        var level = Utility.ParseLevel(text);
        var layers = level.pos.l;
        // The loader lists the slots layer by layer in file order, less the first few it trims; the
        // record's tile lists give each layer's share.
        var written = layers.Sum(l => l.t.Count);
        var trimmed = written - level.tiles.Count;
        var layerOf = new int[level.tiles.Count];
        var index = -trimmed;
        for (var a = 0; a < layers.Count; a++)
        {
            for (var k = 0; k < layers[a].t.Count; k++, index++)
            {
                if (index >= 0 && index < layerOf.Length)
                {
                    layerOf[index] = a;
                }
            }
        }

        var slots = level.tiles.Select((t, i) => new LevelSlot(t.x, t.y, t.z, layerOf[i])).ToArray();
        return new LevelLayout(level.pos.p.ToArray(), layers.Select(l => (IReadOnlyList<float>)l.p.ToArray()).ToArray(), slots);
    }
}

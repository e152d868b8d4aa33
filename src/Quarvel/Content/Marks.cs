using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>The answer marks' object: the pool of mark sprites on a layer that the main camera alone draws, in front of every game's pieces.</summary>
internal static class Marks
{
    /// <summary>The marks' layer, after the fireworks' layer.</summary>
    public const int MARK_LAYER = 13;

    /// <summary>Enough for a full board of found dots with their glows, a wrong dot and its ring.</summary>
    private const int POOL_SIZE = 32;

    /// <summary>Over the pictures (0) and Game 4's covers (1).</summary>
    private const int SORTING_ORDER = 5;

    public static AnswerMarks Build(Scene scene, Art art)
    {
        var root = scene.CreateObject("AnswerMarks");
        root.Layer = MARK_LAYER;
        var pool = new SpriteRenderer[POOL_SIZE];
        for (int i = 0; i < pool.Length; i++)
        {
            var mark = scene.CreateObject($"Mark{i + 1}", root);
            mark.Layer = MARK_LAYER;
            pool[i] = mark.AddComponent<SpriteRenderer>();
            pool[i].SortingOrder = SORTING_ORDER;
            mark.SetActive(false);
        }
        var marks = root.AddComponent<AnswerMarks>();
        marks.Sprites = art.Marks;
        marks.Pool = pool;
        return marks;
    }
}

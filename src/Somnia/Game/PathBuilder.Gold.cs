using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Progression;
using Somnia.World;

namespace Somnia.Game;

// Coin spots: coins come from a pool of inactive clones under the coin manager's object, which
// outlives the scene, and go 3 units above some of the planes of each new segment.
public sealed partial class PathBuilder
{
    /// <summary>Height of a coin above the origin of its plane.</summary>
    public const float GoldHeight = 3f;

    readonly List<Vector3> listGoldPosition = new(16);

    // The pool outlives the scene, so each preparation tops it up to what one game needs and
    // destroys the surplus: a pool that grew by a game's worth on every restart would make game
    // 1,000 slower and larger than game 1.
    void FillGoldPool()
    {
        var home = CoinManager.Instance;
        var goldPrefab = layout.GoldPrefab;
        if (!SceneObject.Alive(goldPrefab)) return;
        if (!Component.Alive(home))
        {
            Log.Warning("No coin manager in the scene: coins are made as they are placed.");
            return;
        }
        var pool = home.Transform;
        // Coins coming back from recycled segments land here too: room for them up front.
        pool.EnsureChildCapacity(2 * goldNumberPooled);
        while (pool.ChildCount > goldNumberPooled) runtime.DestroyNow(pool.GetChild(pool.ChildCount - 1).SceneObject);
        while (pool.ChildCount < goldNumberPooled)
        {
            var coin = runtime.Clone(goldPrefab);
            coin.SetActive(false);
            coin.Transform.SetParent(pool, true);
        }
    }

    /// <summary>Sends the coins left on a segment back to the pool, inactive (a recycled segment is used again).</summary>
    void ReturnGold(SceneObject path)
    {
        var home = CoinManager.Instance;
        var t = path.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.GetComponent<GoldController>() is null) continue;
            child.SetActive(false);
            if (Component.Alive(home)) child.Transform.SetParent(home.Transform, true);
            else runtime.DestroyNow(child);
        }
    }

    /// <summary>Puts coins above the planes (children not tagged "Bridge") of a newly laid segment.</summary>
    public void CreateGold(SceneObject path)
    {
        listGoldPosition.Clear();
        var t = path.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            // Coins left on a pooled turn segment are children too; they are not planes.
            if (child.Tag == PathController.BridgeTag || child.GetComponent<GoldController>() is not null) continue;
            listGoldPosition.Add(child.Transform.Position);
        }
        var random = runtime.Random;
        for (int i = 0; i < listGoldPosition.Count; i++)
        {
            if (random.Value > layout.GoldFrequency) continue;
            var coin = GetGold();
            if (coin is null) continue;
            coin.Transform.Position = listGoldPosition[i] + new Vector3(0f, GoldHeight, 0f);
            coin.Transform.SetParent(t, true);
        }
    }

    /// <summary>Takes the oldest coin of the pool, active and without parent; makes one when the pool is empty.</summary>
    public SceneObject? GetGold()
    {
        var home = CoinManager.Instance;
        SceneObject coin;
        if (Component.Alive(home) && home.Transform.ChildCount > 0)
        {
            coin = home.Transform.GetChild(0).SceneObject;
        }
        else
        {
            var goldPrefab = layout.GoldPrefab;
            if (!SceneObject.Alive(goldPrefab)) return null;
            coin = runtime.Clone(goldPrefab);
            coin.SetActive(false);
        }
        coin.Transform.SetParent(null, true);
        coin.SetActive(true);
        return coin;
    }
}

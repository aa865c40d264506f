using System.Numerics;
using Kestle;

/// <summary>
/// How a safe's model answers an upgrade: a swap from the previous look while its looks still change, a drop from
/// above below level 2, else a punch. Each first rewinds and stops what already runs on the model it moves.
/// </summary>
internal static class StorageModelAnimation
{
    /// <summary>Units the model rises before dropping back at low levels.</summary>
    public const float DropHeight = 16f;

    public static void Play(UpgradeComponent upgrade, GameObject current, GameObject? previous)
    {
        var level = upgrade.GetLevel();
        if (level >= 2 && !upgrade.IsFullCosmetics())
            Swap(current, previous);
        else if (level < 2)
            Drop(current.Transform);
        else
            Stop(current.Transform).PunchScale(0.1f, 0.6f, 6, 1f);
    }

    private static void Swap(GameObject current, GameObject? previous)
    {
        var swap = new ModelSwap(current, previous);
        current.SetActive(false);
        if (previous)
        {
            previous!.SetActive(true);
            Stop(previous.Transform).ScaleTo(0.1f, 0.1f).OnComplete(swap, static s => s.ShowCurrent());
        }
        else
        {
            swap.ShowCurrent();
        }
    }

    private static void Drop(Transform model)
    {
        Stop(model);
        var rest = model.LocalPosition;
        model.LocalPosition = rest + Vector3.UnitY * DropHeight;
        Tweening.Sequence()
            .Append(model.LocalMoveTo(rest, 0.3f))
            .Append(model.PunchScale(-0.15f, 0.6f, 7, 1f))
            .SetTarget(model);
    }

    private static Transform Stop(Transform model)
    {
        Tweening.Rewind(model);
        Tweening.Kill(model);
        return model;
    }

    private sealed class ModelSwap(GameObject current, GameObject? previous)
    {
        public void ShowCurrent()
        {
            if (previous)
            {
                previous!.SetActive(false);
                previous.Transform.LocalScale = Vector3.One;
            }
            if (!current)
                return;
            current.SetActive(true);
            var model = Stop(current.Transform);
            model.LocalScale = new Vector3(0.05f);
            Tweening.Sequence()
                .Append(model.ScaleTo(1f, 0.1f))
                .Append(model.PunchScale(0.15f, 0.6f, 6, 1f))
                .SetTarget(model);
        }
    }
}

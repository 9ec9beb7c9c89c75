using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The level with its "LV" label, and the size tiers and segment spacing that follow from it.</summary>
public abstract partial class SnakeBase
{
    public void LevelUp(bool skipBounce)
    {
        Level = MathUtil.AddSaturating(Level, 1);
        if (!skipBounce) _levelTMPDo?.Restart();
        updateLevelText();
        checkHeadBody();
    }

    public void upgradeLevel(int level)
    {
        Level = level;
        updateLevelText();
    }

    public void upgradeSpeed(float speed) => startSpeed = speed;

    public void upgradeMagnet(float value) { }

    public void updateLevelText()
    {
        if (_levelTMP != null) _levelTMP.Text = LevelLabel(Level);
    }

    // Levels climb by one per feed item: the common labels are made at once, on first use, so
    // eating never makes a string.
    private static readonly LabelCache s_levelLabels = new("LV", 8192);

    public static string LevelLabel(int level) => s_levelLabels.Get(level);

    public void checkHeadBody()
    {
        if (Level <= 50) return;
        if (Level < 150) ApplyTier(14.5f, 1, 25f, 1.5f);
        else if (Level < 200) ApplyTier(18.5f, -1, 35f, 2f);
        else ApplyTier(23.5f, 2, 50f, 2.5f);
    }

    // What the last tier pass left on the chain: every feed past level 50 asks again, and only a
    // new tier or a segment added since needs the walk along the body.
    private int _tierVariant = int.MinValue, _tierAdds = -1;
    private float _tierScale = float.NaN;
    private int _chainAdds;

    private void ApplyTier(float speed, int variant, float cameraSize, float scale)
    {
        startSpeed = speed;
        bool sameChain = _tierAdds == _chainAdds;
        if (variant >= 0 && variant < heads.Length)
        {
            if (currentHead != heads[variant].Transform || !heads[variant].GameObject.ActiveSelf)
            {
                foreach (var h in heads) h.GameObject.SetActive(false);
                heads[variant].GameObject.SetActive(true);
                currentHead = heads[variant].Transform;
            }
            if (!sameChain || _tierVariant != variant)
                foreach (var seg in _snakePart) seg.changBody(variant);
        }
        if (isPLayer) CameraManager.instance?.SetTargetOrthoSize(cameraSize);
        if (sameChain && _tierScale == scale && Transform.LocalScale == new Vector3(scale)) { _tierVariant = variant; return; }
        SetScale(scale);
        _tierVariant = variant;
        _tierScale = scale;
        _tierAdds = _chainAdds;
    }

    public void SetScale(float s)
    {
        var v = new Vector3(s);
        Transform.LocalScale = v;
        // Unchanged scales are left alone so the segments' cached matrices stay valid.
        foreach (var seg in _snakePart) if (seg.Transform.LocalScale != v) seg.Transform.LocalScale = v;
    }

    public void setDistance()
    {
        if (isBoss) return;
        var pace = startSpeed + _bonusSpeed;
        if (Level <= 50) _bodyDistance = pace >= 14.1f ? 2.5f : 3.5f;
        else if (Level < 150) _bodyDistance = pace >= 16.5f ? 2f : 3f;
        else if (Level < 200) _bodyDistance = pace >= 19f ? 3.5f : 4f;
        else _bodyDistance = 4f;
    }
}

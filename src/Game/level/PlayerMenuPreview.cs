/*
 * Puts a skin's enemy texture on one shared preview material, doing nothing while that is null.
 */
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The menu's skin preview material.</summary>
public static class PlayerMenuPreview
{
    public static Material? material;

    public static void SetTexture(PlayerProfile skin) => material?.SetTexture("_MainTex", skin.materialForEnemy.MainTexture);
}

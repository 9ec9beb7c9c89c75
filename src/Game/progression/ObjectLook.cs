namespace CoilRush.Game;

/// <summary>The five looks of a skin button (see <see cref="ObjectButtonBehaviour"/>).</summary>
public enum ObjectLook
{
    /// <summary>Owned, may be selected.</summary>
    Select,
    /// <summary>The selected skin.</summary>
    Selected,
    /// <summary>Owned and being previewed.</summary>
    TempSelected,
    Locked,
    /// <summary>Locked and being previewed.</summary>
    LockedSelected,
}

using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The wheel's pointer: its 2D trigger meets the colliders of the turning pieces. A collider tagged
/// <see cref="enterTag"/> coming in sets the animator's "isPlay" and puts its piece in the header; a
/// "PinPoint" one going out clears it. The pins between the pieces carry "PinPoint", so they only
/// ever clear the flag; a sensor at each piece's middle carries the four blanks and sets it.
/// </summary>
public sealed class Stopper : Behaviour, IUITriggerHandler
{
    /// <summary>The tag of the colliders that tick the pointer when they come in.</summary>
    public const string enterTag = "    ";
    public const string leaveTag = "PinPoint";

    public PointerAnimator? animator;

    public void OnUITriggerEnter(UITrigger2D other)
    {
        if (other.GameObject.Tag != enterTag) return;
        animator?.SetBool(PointerAnimator.IsPlay, true);
        var piece = other.Transform.Parent?.GameObject.GetComponent<PieceObject>();
        var wheel = MiniGameController.ins;
        if (piece == null || wheel == null) return;
        if (wheel.rewardImageHeader != null) wheel.rewardImageHeader.Sprite = piece.rewardIcon?.Sprite;
        if (wheel.rewardTextHeader != null) wheel.rewardTextHeader.Text = piece.rewardAmount?.Text ?? "";
    }

    public void OnUITriggerExit(UITrigger2D other)
    {
        if (other.GameObject.Tag == leaveTag) animator?.SetBool(PointerAnimator.IsPlay, false);
    }
}

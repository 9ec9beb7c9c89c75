using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Keeps its object turned towards a camera, the scene's main camera when none is set or it is hidden.</summary>
public sealed class alwaysFaceCamera : Behaviour
{
    public Camera? mainCam;

    protected override void LateUpdate()
    {
        if (mainCam == null || mainCam.IsDestroyed || !mainCam.GameObject.ActiveInHierarchy)
        {
            // Picking the camera is this tick's work; turning resumes at the next one.
            mainCam = World.Render.MainCamera;
            return;
        }
        Transform.LookAt(mainCam.Transform.Position);
    }
}

using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The skin shop's 3D preview: a snake coiled on a turning stand far from both arenas, wearing the
/// preview material, and an orbit camera of its own that outranks the arena cameras while the shop
/// is open. Everything but the view changer sits under one root that is hidden with the shop.
/// </summary>
public static class ShopPreview
{
    /// <summary>Far from the arena at the origin and the boss arena down the z axis, so no camera sees two of them.</summary>
    public static readonly Vector3 StandCenter = new(-600f, 0f, 0f);

    /// <summary>Above the arena cameras (0 and 1), so the preview is the view drawn while it is on.</summary>
    public const int CameraDepth = 5;

    public sealed class Parts
    {
        public GameObject root = null!;
        public Camera camera = null!;
        public OrbitCamera orbit = null!;
        public OrbitViewChanger changer = null!;
        public Material material = null!;
        public Transform coil = null!;
    }

    public static Parts Build(World w, Texture2D startTexture)
    {
        var p = new Parts();
        p.root = new GameObject(w, "ShopPreview");
        p.root.Transform.Position = StandCenter;
        var root = p.root.Transform;

        // Ground and stand.
        Models.Part(w, "Ground", root, MeshFactory.Polygon(32), Models.Mat("PreviewGround", Color.FromHex("#1E2A47")), Vector3.Zero, new Vector3(40f, 1f, 40f));
        var stand = Models.Part(w, "Stand", root, MeshFactory.Cylinder(24), Models.Mat("PreviewStand", Color.FromHex("#3A4C7A")), new Vector3(0, 0.3f, 0), new Vector3(7.4f, 0.6f, 7.4f));
        Models.AddOutline(stand);
        Models.Part(w, "Rim", root, MeshFactory.Torus(0.06f, 32, 4), Models.Mat("PreviewRim", Ui.Accent, unlit: true, emission: 0.6f), new Vector3(0, 0.62f, 0), new Vector3(7.4f, 1f, 7.4f));

        p.material = new Material("PreviewSkin", Color.White, startTexture);
        var coil = new GameObject(w, "Coil", root);
        coil.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        coil.AddComponent<Rotate>().speed = 24f;
        p.coil = coil.Transform;
        BuildCoil(w, coil.Transform, p.material);

        // The camera: an orbit rig round the stand's pivot, drawing through a perspective lens.
        var camGo = new GameObject(w, "PreviewCamera", root);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 40f;
        cam.Depth = CameraDepth;
        cam.Background = Color.FromHex("#141B2E");
        p.camera = cam;

        var pivot = new GameObject(w, "PreviewPivot", root);
        pivot.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
        var rig = new GameObject(w, "PreviewOrbit", root);
        var pan = new GameObject(w, "Pan", rig.Transform);
        var orbit = rig.AddComponent<OrbitCamera>();
        orbit.Target = pivot.Transform;
        orbit.Output = cam;
        orbit.PanChild = pan.Transform;
        orbit.DragSensitivity = 0.2f;

        // The preset view the glide returns to: the snake left of centre, above the skin row.
        var changer = pivot.AddComponent<OrbitViewChanger>();
        changer.CamRotation = new Vector3(22f, 0f, 0f);
        changer.CamDistance = 15f;
        changer.CamPanValues = new Vector2(2.6f, -1.1f);
        changer.yLimits = new Vector2(10f, 50f);
        p.changer = changer;

        // Start at the preset, so the shop opens on it without a glide.
        rig.Transform.Rotation = MathUtil.FromEulerDegrees(changer.CamRotation);
        orbit.Distance = changer.CamDistance;
        pan.Transform.LocalPosition = new Vector3(changer.CamPanValues, 0f);
        orbit.YMinLimit = changer.yLimits.X;
        orbit.YMaxLimit = changer.yLimits.Y;
        p.orbit = orbit;

        p.root.SetActive(false);
        return p;
    }

    /// <summary>
    /// A snake coiled as snakes rest: the tail on the outside, the body winding inwards, the neck
    /// rising from the middle and the head on top looking out.
    /// </summary>
    private static void BuildCoil(World w, Transform coil, Material skin)
    {
        const int segments = 30;
        const float turns = 1.35f;
        var sphere = MeshFactory.Sphere();
        var neck = Vector3.Zero;
        // t runs from the tail (0) to the neck (1).
        for (int i = 0; i < segments; i++)
        {
            float t = i / (segments - 1f);
            float a = t * turns * MathF.Tau;
            float r = 2.7f - 2.2f * t;
            float size = 0.5f + 0.55f * MathF.Sqrt(t);
            float rise = t > 0.8f ? (t - 0.8f) / 0.2f : 0f;
            var pos = new Vector3(r * MathF.Cos(a), size * 0.5f + 1.3f * rise * rise, r * MathF.Sin(a));
            Models.AddOutline(Models.Part(w, "Segment" + i, coil, sphere, skin, pos, new Vector3(size)));
            neck = pos;
        }

        var head = Models.Part(w, "Head", coil, sphere, skin, new Vector3(0f, neck.Y + 0.75f, -0.15f), new Vector3(1.25f, 0.95f, 1.45f) * 1.25f,
            MathUtil.LookRotation(new Vector3(0f, -0.25f, -1f), Vector3.UnitY));
        Models.AddOutline(head);
        var eyes = new GameObject(w, "EyeFrame", head.Transform);
        eyes.Transform.LocalScale = new Vector3(1f / 1.25f, 1f / 0.95f, 1f / 1.45f) * 1.2f;
        Models.Eyes(w, eyes.Transform);
    }
}

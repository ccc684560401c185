namespace DollMakeover;

/// <summary>
/// The benchmark's painting scene ("bench-paint"): doll 0's face framed on the cheeks and the gel-painting step
/// with a pointer held down and circling over the face, so every frame moves the brush, runs the trigger contacts
/// and has the mask camera draw the stamp into its render texture before the screen is drawn.
/// </summary>
public sealed class PaintBench : Component
{
    public const string SCENE_NAME = "bench-paint";
    public const int SCENE_INDEX = 60;
    public const float CIRCLE_SECONDS = 1.5f;
    public const float RADIUS = 1.2f;

    [NonSerialized] public FakeInput _pointer;
    [NonSerialized] public Camera _camera;
    [NonSerialized] public Vector3 _centre;
    [NonSerialized] float _angle;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SCENE_INDEX, SCENE_NAME, Build);

    static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var framing = GameplayTemplates.FocusConfig[(int)Configs.CAMERA_FOCUS.CHEEK];
        camObj.Transform.Position = new Vector3(framing.X, framing.Y, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = framing.Z;
        cam.BackgroundColor = new Color(1f, 0.85f, 0.9f, 1f);

        var dollTemplate = runtime.Resources.LoadTemplate(DollTemplate.DOLL);
        if (dollTemplate != null)
        {
            var doll = SceneObject.Instantiate(dollTemplate).GetComponent<DollController>();
            var res = runtime.Resources;
            doll.CreateDollSkin(res.Load<Sprite>("Sprites/Doll/Head_0"), res.Load<Sprite>("Sprites/Doll/Body_0"));
        }

        var pointer = new FakeInput();
        runtime.InputSource = pointer;
        var stepTemplate = runtime.Resources.LoadTemplate(StepTemplates.FACIAL_GEL_PAINT);
        var step = SceneObject.Instantiate(stepTemplate);
        var data = step.GetComponent<StepData>();
        step.Transform.Position = data.GetDesignatedPosition();

        var driver = new SceneObject("PaintBench").AddComponent<PaintBench>();
        driver._pointer = pointer;
        driver._camera = cam;
        driver._centre = data.GetDesignatedPosition();
    }

    protected override void Update()
    {
        _angle += Time.DeltaTime / CIRCLE_SECONDS * MathF.Tau;
        if (_angle > MathF.Tau) _angle -= MathF.Tau;
        var world = _centre + new Vector3(MathF.Cos(_angle) * RADIUS, MathF.Sin(_angle) * RADIUS * 0.8f, 0f);
        var screen = _camera.WorldToScreen(world);
        _pointer.Press(new Vector2(screen.X, screen.Y));
    }
}

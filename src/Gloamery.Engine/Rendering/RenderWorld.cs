namespace Gloamery.Engine.Rendering;

/// <summary>
/// Everything the backend draws this frame: enabled cameras, lights, mesh, sprite and line visuals
/// and particle effects on active nodes, plus the ambient light. Components add themselves when
/// enabled and leave when disabled; the lists are plain data for the draw pass. Main thread.
/// </summary>
public sealed class RenderWorld : EngineModule
{
    private readonly List<SceneCamera> _cameras = new();
    private bool _camerasSorted = true;

    /// <summary>The render world of the current runtime.</summary>
    public static RenderWorld Current => EngineRuntime.Current.GetModule<RenderWorld>();

    /// <summary>Light that reaches every surface from all sides (dark blue-grey by default).</summary>
    public Rgba AmbientColor { get; set; } = new(0.22f, 0.24f, 0.30f);

    /// <summary>Enabled cameras in drawing order: lower <see cref="SceneCamera.Depth"/> first, then by enabling order.</summary>
    public IReadOnlyList<SceneCamera> Cameras
    {
        get
        {
            if (!_camerasSorted)
            {
                // Stable: equal depths keep the order they were enabled in. An insertion sort over
                // the few cameras (an ordering by a float key would have the runtime compile
                // generic code on a start's first frame).
                for (var i = 1; i < _cameras.Count; i++)
                {
                    var camera = _cameras[i];
                    var j = i - 1;
                    while (j >= 0 && _cameras[j].Depth > camera.Depth)
                    {
                        _cameras[j + 1] = _cameras[j];
                        j--;
                    }

                    _cameras[j + 1] = camera;
                }

                _camerasSorted = true;
            }

            return _cameras;
        }
    }

    /// <summary>
    /// The camera whose picture is on the screen: the last in drawing order that draws to the window
    /// over the whole viewport (a mini-game's camera over the main camera, say); null when none does.
    /// </summary>
    public SceneCamera? TopScreenCamera
    {
        get
        {
            var cameras = Cameras;
            for (var i = cameras.Count - 1; i >= 0; i--)
            {
                var camera = cameras[i];
                if (camera.TargetTexture is null && camera.IsActiveAndEnabled && camera.Viewport == ViewportRect.Full)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    public List<MeshVisual> Meshes { get; } = new();

    public List<RimOutline> Outlines { get; } = new();

    public List<SpriteVisual> Sprites { get; } = new();

    public List<LineVisual> Lines { get; } = new();

    public List<ParticleEffect> Particles { get; } = new();

    public List<SceneLight> Lights { get; } = new();

    /// <summary>The first enabled directional light, or null (then only ambient light falls).</summary>
    public SceneLight? Sun
    {
        get
        {
            foreach (var l in Lights)
            {
                if (l.Kind == LightKind.Directional)
                {
                    return l;
                }
            }

            return null;
        }
    }

    internal void AddCamera(SceneCamera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
            _camerasSorted = false;
        }
    }

    internal void RemoveCamera(SceneCamera camera) => _cameras.Remove(camera);

    internal void CameraDepthChanged() => _camerasSorted = false;

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}

using TapGame.Platform.Contracts;

namespace TapGame.Platform.Runtime;

/// <summary>
/// A screen class: public fields are wired from the screen data, public operations are what buttons call. The hooks
/// run in the order creation, start, then per frame: fixed steps, then the per-frame hook.
/// </summary>
public abstract class Controller
{
    private Scene? _scene;

    public Scene Scene => _scene ?? throw new InvalidOperationException($"{GetType().Name} is not part of a scene yet.");

    internal void AttachTo(Scene scene) => _scene = scene;

    protected GameServices Services => Scene.Services;
    protected IDebugLog DebugLog => Scene.Services.Log;
    protected IRandom Random => Scene.Services.Random;

    /// <summary>Creation hook: every reference is wired, but other controllers may not have had theirs yet.</summary>
    public virtual void Awake() { }

    /// <summary>Start hook: once, after every creation hook of the scene, before the first frame.</summary>
    public virtual void Start() { }

    public virtual void Update() { }

    /// <summary>Called every <see cref="GameRuntime.FixedStep"/> seconds of game time.</summary>
    public virtual void FixedUpdate() { }

    /// <summary>The player closes the window; the store commits right after.</summary>
    public virtual void OnQuit() { }

    /// <summary>Tells the screen that something good just happened; nothing in the game reads it back.</summary>
    protected void Celebrate(Celebration moment) => Scene.Celebrations.Raise(moment, Scene.Tasks.Now);

    /// <summary>Starts a timed task owned by this controller: its first step runs now, inside this call.</summary>
    protected TimedTask StartTask(IEnumerator<float> routine) => Scene.Tasks.Start(routine);
}

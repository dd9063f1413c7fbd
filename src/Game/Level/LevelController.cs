using System.Collections;
using System.Globalization;
using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Game;

/// <summary>
/// The root of a level: it plays the level animation, walks the steps in order, plays the sounds the
/// animation asks for, hands the win to the game controller once, and runs the win zoom of the camera.
/// </summary>
public sealed class LevelController : Component
{
    /// <summary>
    /// Goes false when "Begin" starts and true when "Begin" completes or "Idle" starts. A drag step
    /// ignores presses unless this is true.
    /// </summary>
    [NotSerialized] public bool AllowPlayLevel = true;
    [NotSerialized] public ResultStatus ResultStatus_ = ResultStatus.None;
    public bool playBegin_anim = true;
    /// <summary>
    /// Sound tables, picked by animation name in EventFunc: event number N plays entry N - 1, and
    /// an empty table leaves that animation silent.
    /// </summary>
    public int[] Begin = Array.Empty<int>();
    public int[] Idle = Array.Empty<int>();
    public int[] IdleToIdle1 = Array.Empty<int>();
    public int[] Idle1 = Array.Empty<int>();
    public int[] Idle1ToIdle2 = Array.Empty<int>();
    public int[] Idle2 = Array.Empty<int>();
    public int[] Idle2ToIdle3 = Array.Empty<int>();
    public int[] FinishToWin = Array.Empty<int>();
    public int[] Win = Array.Empty<int>();
    /// <summary>
    /// Each is set when its animation first completes and is not reset in this class, so EventFunc
    /// plays the sounds of these animations during their first pass only.
    /// </summary>
    private bool isplayed_Idle, isplayed_Idle1, isplayed_Idle2, isplayed_Win;
    public Transform? AllObject;
    public Transform? AllScrath;
    public Transform? AllObj_Drag;
    public Transform? AllObj_Draw;
    public SkeletonAnimation? spineLv;
    public List<ObjectController> objects = new();
    public GameObject[] obj_interacable = Array.Empty<GameObject>();
    public Transform? PosZoomCam;
    public float maxOrthoWin = 7f;
    public float speedZoomWin = 7f;
    public float speedMoveCamWin = 1f;
    [NotSerialized] public bool RequestHint;
    [NotSerialized] public readonly CameraZoom zoom = new();
    [NotSerialized] public bool zoomCam;
    private bool isWon;

    /// <summary>
    /// Turns an instance that is no longer alive into null, so callers need only a null test.
    /// </summary>
    private static GameController? Game => GameController.instance.Alive() ? GameController.instance : null;

    /// <summary>The name of the animation now on track 0, for the runner's state line.</summary>
    public string CurrentAnimation => spineLv?.AnimationState.GetCurrent(0)?.Animation.Name ?? "";

    protected override void Awake()
    {
        if (objects.Count == 0)
        {
            Log.Error($"level {GameObject.Name} has no steps");
            return;
        }
        // Set before Start, because TrueAction and NextStep find the current step through the game
        // controller and not through a field here.
        if (Game != null) Game.CurrentObj = objects[0];
    }

    protected override void Start()
    {
        if (spineLv != null)
        {
            var state = spineLv.AnimationState;
            state.Complete -= CompleteStepAnim;
            state.Complete += CompleteStepAnim;
            state.Start -= StartStepAnim;
            state.Start += StartStepAnim;
            state.Event -= EventFunc;
            state.Event += EventFunc;
        }
        SoundController.instance?.PlayMusicOnPlay();
        if (playBegin_anim) SetAnim("Begin", false);
        else SetAnim("Idle", true);

        var order = new int[objects.Count];
        for (int i = 0; i < objects.Count; i++) order[i] = objects[i].Step?.BadgeCode ?? (int)objects[i].TypePlay + 1;
        Game?.SetDisplayTypePlay(objects.Count, order);
        CheckSteps();
        MakeShort();
    }

    // Each step says once, at load, what its kind misses in this template; the level still opens.
    private void CheckSteps()
    {
        string file = "Level/" + GameObject.Name.Replace("(Clone)", "") + ".json";
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] != null) objects[i].CheckTemplate(file);
    }

    // The visible parts of every step gather under shared parents, so they show from the start and stay.
    private void MakeShort()
    {
        foreach (var obj in objects) obj.Step?.Gather(obj, this);
    }

    /// <summary>Authoring: rebuilds the step list from the children of <see cref="AllObject"/>.</summary>
    public void Load()
    {
        objects.Clear();
        if (AllObject == null) return;
        for (int i = 0; i < AllObject.ChildCount; i++)
        {
            var obj = AllObject.GetChild(i).GameObject.GetComponentInChildren<ObjectController>(includeInactive: true);
            if (obj == null) continue;
            // Numbers are one-based, because NextStep uses a step's indexOrder directly as the
            // list index of the step after it. Only the first child's step is left active.
            obj.indexOrder = i + 1;
            obj.GameObject.SetActive(i == 0);
            objects.Add(obj);
        }
    }

    public void SetAnim(string nameAnim, bool loop)
    {
        if (spineLv == null) return;
        // A missing name is logged and the current animation keeps running. No completion callback
        // for the missing one will follow, so a transition that relies on it does not advance the
        // step.
        if (spineLv.Skeleton.Data.FindAnimation(nameAnim) == null)
        {
            Log.Error($"level {GameObject.Name} has no animation \"{nameAnim}\"");
            return;
        }
        spineLv.AnimationState.SetAnimation(0, nameAnim, loop);
    }

    /// <summary>
    /// Advances now or after an animation. An empty name goes straight to NextStep, and so does the
    /// last step, whose own animation is skipped in favour of "FinishToWin": with 3 steps that is
    /// indexOrder 3. Otherwise the animation plays and CompleteStepAnim advances, but only for the
    /// names it lists.
    /// </summary>
    public void TrueAction(string nameAnim, bool loop)
    {
        Game?.ResetHintNudge();
        if (string.IsNullOrEmpty(nameAnim))
        {
            Log.Info("empty name anim");
            NextStep();
        }
        else if (Game?.CurrentObj != null && Game.CurrentObj.indexOrder == objects.Count)
        {
            NextStep();
        }
        else SetAnim(nameAnim, loop);
    }

    /// <summary>
    /// The current step's one-based number k is also the zero-based index of the next. With 3
    /// steps, k = 1 opens objects[1], the second step, while k = 3 gives 4 &gt; 3 and ends the
    /// level. The finished step is not deactivated here.
    /// </summary>
    public void NextStep()
    {
        var game = Game;
        if (game == null || game.CurrentObj == null) return;
        int k = game.CurrentObj.indexOrder;
        if (k + 1 > objects.Count)
        {
            Log.Info("final step");
            SetAnim("FinishToWin", false);
            game.DoneAllStep();
            ResultStatus_ = ResultStatus.DoneAllStep;
            game.TypePlayParent?.SetActive(false);
            game.txtGuide?.GameObject.SetActive(false);
            return;
        }
        Log.Info((k + 1).ToString(CultureInfo.InvariantCulture));
        game.CurrentObj = objects[k];
        objects[k].GameObject.SetActive(true);
        game.DisplayStatusTypePlay();
    }

    /// <summary>Called when the in-game loading bar reveals the level: the opening plays from its start.</summary>
    public void FirstTimeLoadgame()
    {
        var game = Game;
        if (game == null || game.OnPlay == null) return;
        // Puts the level back on its first step, undoing nothing else: steps already activated
        // stay active.
        if (objects.Count > 0) game.CurrentObj = objects[0];
        if (playBegin_anim) SetAnim("Begin", false);
    }

    public void DisPlayObj_interacble(int[] index, float timeWait, bool isShow) =>
        StartRoutine(ShowOrHideLater(index, timeWait, isShow));

    public void DisPlayObj_interacble_new(Obj_Enable_Disable rec) => StartRoutine(ShowOrHideLater(rec));

    private IEnumerator ShowOrHideLater(int[] index, float timeWait, bool isShow)
    {
        yield return new WaitForSeconds(timeWait);
        foreach (var i in index) SetInteractable(i, isShow);
    }

    private IEnumerator ShowOrHideLater(Obj_Enable_Disable rec)
    {
        yield return new WaitForSeconds(rec.timeWait);
        // Any status other than Show hides the object.
        foreach (var child in rec.Obj_child_) SetInteractable(child.index, child.Status_ == Obj_Enable_Disable.Status.Show);
    }

    private void SetInteractable(int index, bool show)
    {
        // A bad index is logged and skipped, so the other objects of the same request are still
        // switched.
        if (index < 0 || index >= obj_interacable.Length || obj_interacable[index] == null)
        {
            Log.Error($"level {GameObject.Name}: no interactable object {index} (it has {obj_interacable.Length})");
            return;
        }
        obj_interacable[index].SetActive(show);
    }

    public void SetResultStatus(ResultStatus resultStatus)
    {
        ResultStatus_ = resultStatus;
        // The fireworks belong to the end of the zoom; the other statuses are only recorded.
        if (resultStatus == ResultStatus.FinishZoomCam) Game?.FireWork?.SetActive(true);
    }

    // ---- animation callbacks ----

    private void StartStepAnim(TrackEntry track)
    {
        var name = track.Animation.Name;
        if (name == "Begin") AllowPlayLevel = false;
        else if (name == "Idle") AllowPlayLevel = true;
    }

    /// <summary>
    /// A finished transition starts the next idle loop first and then opens the next step.
    /// </summary>
    private void CompleteStepAnim(TrackEntry track)
    {
        var name = track.Animation.Name;
        switch (name)
        {
            case "Begin":
                AllowPlayLevel = true;
                SetAnim("Idle", true);
                break;
            case "IdleToIdle1":
                SetAnim("Idle1", true);
                NextStep();
                break;
            case "Idle1ToIdle2":
                SetAnim("Idle2", true);
                NextStep();
                break;
            // NOTE: the third transition is matched by this spelling; its sound table goes by "Idle2ToIdle3".
            case "Idl2eToIdle3":
                SetAnim("Idle3", true);
                NextStep();
                break;
            case "Idle3ToIdle4":
                SetAnim("Idle4", true);
                NextStep();
                break;
            case "FinishToWin":
                SetAnim("Win", true);
                break;
            // "Win" loops and completes on every pass; the guard lets only the first one ask for
            // the result.
            case "Win" when !isWon:
                isWon = true;
                Game?.CheckShowResult();
                ResultStatus_ = ResultStatus.FinishAnim_Win;
                break;
        }
        // Marked on completion, not on start, so the sounds of the first pass are still heard.
        switch (name)
        {
            case "Idle": isplayed_Idle = true; break;
            case "Idle1": isplayed_Idle1 = true; break;
            case "Idle2": isplayed_Idle2 = true; break;
            case "Win": isplayed_Win = true; break;
        }
    }

    private void EventFunc(TrackEntry track, EventData e)
    {
        var animName = track.Animation.Name;
        var ev = SoundEventOf(animName, e.Name);
        // NOTE: the lines go to the error channel, as the level's sound log always has: routine ones as markers.
        if (ev.Fault) Log.Error(ev.LogLine);
        else Log.Marker(ev.LogLine);
        if (ev.Number == null) return;
        int n = ev.Number.Value;
        int[]? table = animName switch
        {
            "Begin" => Begin,
            "Idle" => isplayed_Idle ? null : Idle,
            "FinishToWin" => FinishToWin,
            "IdleToIdle1" => IdleToIdle1,
            "Idle1" => isplayed_Idle1 ? null : Idle1,
            "Idle1ToIdle2" => Idle1ToIdle2,
            "Idle2" => isplayed_Idle2 ? null : Idle2,
            "Idle2ToIdle3" => Idle2ToIdle3,
            "Win" => isplayed_Win ? null : Win,
            _ => null,
        };
        if (table == null || n < 1 || n > table.Length) return;
        SoundController.instance?.PlaySound(table[n - 1]);
    }

    /// <summary>
    /// Reads a skeleton event "PlaysoundN" as its entry number N (1 is the first entry of the animation's
    /// sound table); false for any other event.
    /// </summary>
    public static bool TryReadSoundEvent(string eventName, out int n)
    {
        n = 0;
        // The text left after removing "Playsound" must be a whole number. A sign is accepted, so
        // "Playsound-1" reads as -1 and the caller must check the range.
        return eventName.Contains("Playsound", StringComparison.Ordinal)
            && int.TryParse(eventName.Replace("Playsound", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out n);
    }

    /// <summary>An event of an animation read once: its sound number (null when it is no sound event) and its log line.</summary>
    private readonly record struct SoundEvent(int? Number, string LogLine, bool Fault = false);

    // Events come again on every loop of an animation; each is read and its line built the first time only.
    private readonly Dictionary<(string Anim, string Event), SoundEvent> _soundEvents = new();

    private SoundEvent SoundEventOf(string animName, string eventName)
    {
        if (_soundEvents.TryGetValue((animName, eventName), out var known)) return known;
        SoundEvent ev;
        if (!eventName.Contains("Playsound", StringComparison.Ordinal))
            ev = new SoundEvent(null, "Wrong name event sound: + " + eventName + " (" + animName + ")");
        else if (!TryReadSoundEvent(eventName, out int n))
            ev = new SoundEvent(null, $"sound event \"{eventName}\" of {animName} has no number", Fault: true);
        else
            ev = new SoundEvent(n, animName + "  " + n.ToString(CultureInfo.InvariantCulture));
        _soundEvents[(animName, eventName)] = ev;
        return ev;
    }

    // ---- win zoom ----

    public void WaitZoomCam()
    {
        SoundController.instance?.PlaySound(0);
        var cam = Runtime.MainCamera;
        var point = PosZoomCam != null ? PosZoomCam.Position : cam?.Transform.Position ?? Vector3.Zero;
        zoomCam = true;
        ResultStatus_ = ResultStatus.BeginZoomCam;
        // In a landscape window the panel stands beside the scene, not under it.
        if (Game is { } game) point = game.WinZoomAim(point, maxOrthoWin);
        SetZoomInfo(point, maxOrthoWin, speedZoomWin, speedMoveCamWin);
    }

    public void SetZoomInfo(Vector3 point, float maxOrtho, float speedZoom, float speedMoveCam) =>
        zoom.SetZoomInfo(Runtime.MainCamera, point, maxOrtho, speedZoom, speedMoveCam);

    protected override void FixedUpdate()
    {
        // Nothing moves until WaitZoomCam, or another holder of this public flag, sets it.
        if (zoomCam) ZoomResultFunc(Time.DeltaTime);
    }

    private void ZoomResultFunc(float dt)
    {
        var game = Game;
        var cam = Runtime.MainCamera;
        // An armed zoom also waits here until the game's Win object is active in the scene, so the
        // camera does not move before then.
        if (game == null || cam == null || game.Win == null || !game.Win.ActiveInHierarchy) return;
        // Step returning true marks the zoom as finished, and SetResultStatus then lights the
        // fireworks.
        if (zoom.Step(cam, dt)) SetResultStatus(ResultStatus.FinishZoomCam);
    }
}

using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// One step of a level: the object the player acts on. While active it is the game controller's current
/// object, receives routed pointer input by its kind, shows its hint when asked, and on success shows
/// and hides level objects, hides itself and reports to the level controller. It holds every field of
/// every kind (the template's values); what a kind does with them is its <see cref="Step"/>.
/// </summary>
public sealed partial class ObjectController : Component
{
    // Common to every kind.
    public int indexOrder;
    public string NameAnim = "";
    public typePlay TypePlay = typePlay.Drag;
    [NotSerialized] public bool hintIsOn;
    public float timeWaitShowOrHide;
    public int[] index_target_isHide = Array.Empty<int>();
    public int[] index_target_isShow = Array.Empty<int>();
    public Obj_Enable_Disable Obj_Enable_Disable_ = new();

    // Draw kind: read at set-up by every kind.
    public bool Small_Object_Draw;
    [NotSerialized] public int countPoint;

    // Click kind.
    public GameObject? HintClick;
    [NotSerialized] public bool MouseDown_click_isOn;
    [NotSerialized] public Vector2 contantPos;

    /// <summary>Raised on success of the drag and draw kinds, just before the step completes.</summary>
    public event ToNextStep? OnTrueAction;

    /// <summary>Raised when the player presses on the object.</summary>
    public event MouseDown_d? OnMouseDown_d;

    internal static GameController? Game => GameController.instance.Alive() ? GameController.instance : null;
    internal static LevelController? Level => Game?.currentLevel.Alive() == true ? Game!.currentLevel : null;

    /// <summary>The kind this step is solved by (its row of <see cref="Steps"/>); null for a value no row has.</summary>
    public Step? Step => Steps.Of(TypePlay);

    protected override void OnEnable()
    {
        if (Game != null) Game.CurrentObj = this;
    }

    protected override void Start() => Init();

    private void Init()
    {
        if (Small_Object_Draw) countPoint = 3;
        Step?.SetUp(this);
        if (Level?.RequestHint == true) ShowHint();
    }

    protected override void Update() => Step?.Frame(this);

    protected override void FixedUpdate() => Step?.FixedStep(this);

    /// <summary>What this step's kind needs of its level template, reported when the level loads.</summary>
    internal void CheckTemplate(string file)
    {
        var step = Step;
        if (step != null) step.CheckTemplate(this, file);
        else Log.Error($"{file}: {GameObject.Path}: TypePlay {(int)TypePlay} is no kind of step, so nothing solves it");
    }

    /// <summary>The press this object was following will never be released (the app lost focus).</summary>
    internal void OnPointerCancel() => Step?.Cancel(this);

    public void ShowHint()
    {
        Step?.ShowHint(this);
        Game?.BtnHintIsPress(true);
    }

    /// <summary>Step completion: delayed show/hide lists, hide this object, let the level advance.</summary>
    internal void TrueAction(string nameAnim)
    {
        SetTargetShowOrHide();
        GameObject.SetActive(false);
        Game?.DisplayStatusTypePlay();
        Level?.TrueAction(nameAnim, false);
    }

    internal void SetTargetShowOrHide()
    {
        var level = Level;
        if (level == null) return;
        if (index_target_isShow.Length > 0) level.DisPlayObj_interacble(index_target_isShow, timeWaitShowOrHide, true);
        if (index_target_isHide.Length > 0) level.DisPlayObj_interacble(index_target_isHide, timeWaitShowOrHide, false);
        if (Obj_Enable_Disable_.Obj_child_.Length > 0) level.DisPlayObj_interacble_new(Obj_Enable_Disable_);
    }

    internal void RaiseTrueAction() => OnTrueAction?.Invoke();

    internal void RaiseMouseDown() => OnMouseDown_d?.Invoke();

    // ---- presses on the object's own collider; the tap kind's operations ----

    protected override void OnPointerDown() => OnMouseButtonDown_Click();

    /// <summary>A press on the object's own collider, whatever its kind and whatever the play gate.</summary>
    public void OnMouseButtonDown_Click()
    {
        OnMouseDown_d?.Invoke();
        MouseDown_click_isOn = true;
        contantPos = PointerWorld.Position(Runtime);
    }

    public void OnMouseButtonUp_Click() => ClickStep.Tap(this);

    public void ShowHintClick() => ClickStep.ShowHintTap(this);

    public void HideHintClick() => ClickStep.HideHintTap(this);
}

using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// One step of a level: the object the player acts on. While active it is the game controller's current
/// object, receives routed pointer input by its kind, shows its hint when asked, and on success shows
/// and hides level objects, hides itself and reports to the level controller.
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

    private static GameController? Game => GameController.instance.Alive() ? GameController.instance : null;
    private static LevelController? Level => Game?.currentLevel.Alive() == true ? Game!.currentLevel : null;

    protected override void OnEnable()
    {
        if (Game != null) Game.CurrentObj = this;
    }

    protected override void Start() => Init();

    private void Init()
    {
        if (Small_Object_Draw) countPoint = 3;
        if (TypePlay == typePlay.Drag) InitDrag();
        if (TypePlay == typePlay.Draw) SetUpHintPath_Draw();
        if (Level?.RequestHint == true) ShowHint();
    }

    protected override void Update()
    {
        if (TypePlay == typePlay.Drag) CountUntouchedDrag();
    }

    // Hint hands first, then a dropped piece's flight home, as each fixed step of the level does.
    protected override void FixedUpdate()
    {
        if (hintIsOn)
        {
            if (TypePlay == typePlay.Drag) MoveHandHintDrag();
            else if (TypePlay == typePlay.Draw) MoveHandHint_Draw();
        }
        if (moveBack) MoveBackDrag();
    }

    /// <summary>What this step's kind needs of its level template, reported when the level loads.</summary>
    internal void CheckTemplate(string file)
    {
        if (TypePlay == typePlay.Drag) CheckTemplate_Drag(file);
        else if (TypePlay == typePlay.Draw) CheckTemplate_Draw(file);
        else if (TypePlay == typePlay.Erase) CheckTemplate_Erase(file);
    }

    /// <summary>The press this object was following will never be released (the app lost focus).</summary>
    internal void OnPointerCancel()
    {
        if (TypePlay == typePlay.Drag) CancelDrag();
        else if (TypePlay == typePlay.Draw) CancelStroke_Draw();
        else if (TypePlay == typePlay.Erase) CancelRub_Erase();
    }

    public void ShowHint()
    {
        switch (TypePlay)
        {
            case typePlay.Drag: ShowHintDrag(); break;
            case typePlay.Draw: ShowHintDraw(); break;
            case typePlay.Erase: ShowHintErase(); break;
            case typePlay.Click: ShowHintClick(); break;
        }
        Game?.BtnHintIsPress(true);
    }

    /// <summary>Step completion: delayed show/hide lists, hide this object, let the level advance.</summary>
    internal void TrueAction(string nameAnim)
    {
        SetTargetShowOrHide();
        GameObject.SetActive(false);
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

    // ---- Click kind ----

    protected override void OnPointerDown() => OnMouseButtonDown_Click();

    /// <summary>A press on the object's own collider, whatever its kind and whatever the play gate.</summary>
    public void OnMouseButtonDown_Click()
    {
        OnMouseDown_d?.Invoke();
        MouseDown_click_isOn = true;
        contantPos = PointerWorld.Position(Runtime);
    }

    public void OnMouseButtonUp_Click()
    {
        if (!MouseDown_click_isOn) return;
        if (!PointerWorld.Same(PointerWorld.Position(Runtime), contantPos))
        {
            Log.Info("click wrong");
            return;
        }
        Log.Info("true click");
        HideHintClick();
        TrueAction(NameAnim);
        SoundController.instance?.PlaySound(1);
    }

    public void ShowHintClick()
    {
        if (hintIsOn) return;
        hintIsOn = true;
        HintClick?.SetActive(true);
    }

    public void HideHintClick()
    {
        hintIsOn = false;
        HintClick?.SetActive(false);
    }
}

namespace LittleFixes.Game;

/// <summary>How far the win sequence of a level has got; a record for observers, nothing branches on it.</summary>
public enum ResultStatus
{
    None = 0,
    DoneAllStep = 1,
    FinishAnim_Win = 2,
    BeginZoomCam = 3,
    FinishZoomCam = 4,
    FinishWinStatus = 5,
    current_Status = 6,
}

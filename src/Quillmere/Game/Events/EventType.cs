namespace Quillmere.Game.Events;

/// <summary>The codes of the game's event bus; the comment after each code names its argument.</summary>
public enum EventType
{
    OnPlayBtnClick = 0,
    OnBuyBtnClick = 1,
    OnSongVideoBtnClick = 2,
    UpdateStartDiamond = 3,
    /// <summary>No argument.</summary>
    OnLeaderBoardClick = 4,
    OnDoubleBtnClick = 5,
    OnTrebleBtnClick = 6,
    ReportBestScore = 7,
    /// <summary>No argument: the first jump of a flight.</summary>
    StartGame = 8,
    /// <summary>int score: a gap was entered.</summary>
    UpdateGameScore = 9,
    /// <summary>No argument: the add-HP button was pressed.</summary>
    AddHpClick = 10,
    TouchStartGame = 11,
    /// <summary>int score: the player crashed.</summary>
    PlayerDie = 12,
    /// <summary>No argument: a life was spent to continue.</summary>
    PlayerRevie = 13,
    ChickDie = 14,
    KillEnemy = 15,
    OnshareBtnClick = 16,
    EndGame = 17,
    /// <summary>No argument: the sound switch was pressed.</summary>
    SoundBtnClick = 18,
    /// <summary>No argument: the shake switch was pressed.</summary>
    ShakeBtnClick = 19,
}

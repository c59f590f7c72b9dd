namespace Tessamoor.Game.Flow;

/// <summary>The message family; each member names the enumeration that supplies the family's events.</summary>
public enum EventMessageType
{
    UNKNOWN = 0,
    BaseEventType = 1,
    PanelMessageType = 2,
    PointerEventType = 3,
    NCEventType = 4,
}

public enum BaseEventType
{
    UNKNOWN = 0,
    AssetsLoaded = 1,
    AssetsReleased = 2,
    StartEnterScene = 3,
    SceneLoaded = 4,
    SceneInstantiated = 5,
    SceneReleased = 6,
    ObjectStart = 7,
    ObjectInit = 8,
    ObjectEnable = 9,
    ObjectDisable = 10,
    ObjectDestroy = 11,
}

/// <summary>Values 1 to 3 are unused; stored content refers to the panels as 4 and 5.</summary>
public enum PanelMessageType
{
    UNKNOWN = 0,
    SettingPanel = 4,
    NoticePanel = 5,
}

public enum PointerEventType
{
    UNKNOWN = 0,
    PointerClick = 1,
    PointerDown = 2,
    PointerUp = 3,
}

public enum NCEventType
{
    UNKNOWN = 0,
    NodeControllerStart = 1,
    NodeControllerFinish = 2,
}

using System.Text.Json.Serialization;

namespace Ravnix.Systems.Sounds;

/// <summary>The one-shot sounds of the game; the member names are also the names printed in warnings.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<SoundName>))]
public enum SoundName
{
    ButtonClick = 1,
    InvestorShow = 2,
    MoneyCounterResponse = 3,
    CollectMoney = 4,
    StationUpgrade = 5,
    ConstructionTheStation = 6,
    StageUpgrade = 7,
    StaffBoxClick = 8,
    PopupOpen = 9,
    StationClick = 10,
    OnAddedStar = 11,
}

/// <summary>The background music tracks.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<MusicName>))]
public enum MusicName
{
    Ambient1 = 1,
    Ambient2 = 2,
    Ambient3 = 3,
}

using Engine.Core;

namespace Ravnix.UI.Kit;

/// <summary>The kinds of button the screens use.</summary>
public enum ButtonStyle
{
    /// <summary>Green: build, claim, upgrade, next.</summary>
    Go,
    /// <summary>Yellow with a video icon: a bonus for watching an ad.</summary>
    Ad,
    /// <summary>Grey: nothing to press (also what a go or ad button turns when it cannot be pressed).</summary>
    Locked,
    /// <summary>White with dark text: a secondary choice.</summary>
    Plain,
}

/// <summary>
/// The one look of every screen: colours, type sizes, corner radii and the sizes of the common parts,
/// all in units of the 1080 x 1920 reference canvas (the canvas scaler fits them to the window).
/// </summary>
public static class UiTheme
{
    // Surfaces.
    public static readonly Color Panel = Color.FromHex("#FFF7E8");
    public static readonly Color PanelWhite = Color.White;
    public static readonly Color Inset = Color.FromHex("#F1E6D2");
    public static readonly Color Shadow = new(0.25f, 0.2f, 0.1f, 0.22f);
    public static readonly Color Scrim = new(0.1f, 0.08f, 0.05f, 0.45f);
    public static readonly Color Pill = Color.White.WithAlpha(0.94f);

    // Type.
    public static readonly Color Ink = Color.FromHex("#4A3B2C");
    public static readonly Color SoftInk = Color.FromHex("#8A7A68");
    public static readonly Color OnAccent = Color.White;

    // Headers and buttons.
    public static readonly Color Accent = Color.FromHex("#FF8A3D");
    public static readonly Color Go = Color.FromHex("#45C35A");
    public static readonly Color GoLip = Color.FromHex("#2E8C3E");
    public static readonly Color Ad = Color.FromHex("#FFC928");
    public static readonly Color AdLip = Color.FromHex("#D89A0C");
    public static readonly Color Locked = Color.FromHex("#B9B4AC");
    public static readonly Color LockedLip = Color.FromHex("#8E8982");
    public static readonly Color PlainLip = Color.FromHex("#D9CDB8");
    public static readonly Color Close = Color.FromHex("#F0584A");

    // Icons.
    public static readonly Color Gold = Color.FromHex("#FFC531");
    public static readonly Color GoldLight = Color.FromHex("#FFE07A");
    public static readonly Color GoldDark = Color.FromHex("#D9921A");
    public static readonly Color GemViolet = Color.FromHex("#7C5CFF");
    public static readonly Color StarEmpty = Color.FromHex("#E3D6C2");
    public static readonly Color StarEmptyDark = Color.FromHex("#C8B89E");
    public static readonly Color BarTrack = Color.FromHex("#E3D6C2");
    public static readonly Color BarBack = Color.FromHex("#FFE07A");

    // Type sizes; nothing is set smaller than MinText.
    public const float MinText = 28f;
    public const float SmallText = 30f;
    public const float BodyText = 38f;
    public const float ButtonText = 46f;
    public const float AmountText = 50f;
    public const float TitleText = 56f;
    public const float BigText = 80f;

    // Corner radii.
    public const float PanelRadius = 24f;
    public const float ShadowRadius = 28f;
    public const float ButtonRadius = 30f;
    public const float RowRadius = 18f;
    public const float PillRadius = 50f;

    // Sizes of the common parts.
    public const float HeaderHeight = 120f;
    public const float ButtonHeight = 120f;
    public const float ButtonLip = 12f;
    public const float CloseSize = 96f;
    public const float RowHeight = 140f;
    public const float CounterHeight = 100f;
    public const float Margin = 40f;
    public const float ShadowDrop = 12f;

    /// <summary>Face and lip colour of a button style.</summary>
    public static (Color Face, Color Lip, Color Text) Of(ButtonStyle style) => style switch
    {
        ButtonStyle.Go => (Go, GoLip, OnAccent),
        ButtonStyle.Ad => (Ad, AdLip, Ink),
        ButtonStyle.Plain => (PanelWhite, PlainLip, Ink),
        _ => (Locked, LockedLip, OnAccent),
    };
}

/*
 * Holds a palette and sizes as an immutable record and turns a button style into its fill and
 * label colours, both lookups reading the instance they are called on.
 */
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// A member added here gets the neutral fill and a white label until ButtonColor has an arm for it.
/// </summary>
public enum ButtonStyle { Primary, Secondary, Danger, Success, Neutral }

/// <summary>The look the widget factory builds with: palette, corner radius and type sizes at the reference resolution.</summary>
public sealed record UiTheme
{
    /// <summary>
    /// Shared by its readers; setters are init-only, so a variant is a copy made using a with
    /// expression and this instance keeps its values.
    /// </summary>
    public static readonly UiTheme Default = new();

    public Color panel { get; init; } = Color.Hex("#1E2A38").WithAlpha(0.92f);
    public Color panelBorder { get; init; } = Color.Hex("#FFFFFF22");
    public float panelBorderWidth { get; init; } = 2f;
    public float cornerRadius { get; init; } = 24f;
    public Color primary { get; init; } = Color.Hex("#F2A007");
    public Color primaryText { get; init; } = Color.Hex("#1E1E1E");
    public Color secondary { get; init; } = Color.Hex("#2F80ED");
    public Color danger { get; init; } = Color.Hex("#E5484D");
    public Color success { get; init; } = Color.Hex("#2EB872");
    public Color neutral { get; init; } = Color.Hex("#3A4A5E");
    public Color coin { get; init; } = Color.Hex("#FFC83D");
    public Color text { get; init; } = Color.white;
    public Color mutedText { get; init; } = Color.Hex("#AFC0D2");
    public Color track { get; init; } = Color.Hex("#0F1722");
    public float titleSize { get; init; } = 72;
    public float headingSize { get; init; } = 48;
    public float buttonSize { get; init; } = 40;
    public float bodySize { get; init; } = 32;
    public float smallSize { get; init; } = 24;
    public float buttonHeight { get; init; } = 96;
    public float safeMargin { get; init; } = 48;

    /// <summary>
    /// Neutral and undefined values, such as (ButtonStyle)9, reach the last arm, so nothing throws.
    /// </summary>
    public Color ButtonColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => primary,
        ButtonStyle.Secondary => secondary,
        ButtonStyle.Danger => danger,
        ButtonStyle.Success => success,
        _ => neutral,
    };

    /// <summary>
    /// Labels other than Primary's are fixed white, so changing text leaves them alone and their
    /// fills must contrast with white.
    /// </summary>
    public Color ButtonTextColor(ButtonStyle style) => style == ButtonStyle.Primary ? primaryText : Color.white;
}

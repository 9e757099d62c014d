namespace Platform.UI;

/// <summary>Glyph advances of the UI fonts. The window backend supplies the real fonts'.</summary>
public interface ITextMeasurer
{
    /// <summary>
    /// Advance in pixels of a glyph drawn with a line box of <paramref name="pixelSize"/> pixels; 0 asks for the
    /// advance per em, unrounded (for estimates at any size).
    /// </summary>
    float Advance(int codepoint, bool bold, int pixelSize);
}

/// <summary>
/// Advances close to DejaVu Sans without loading it, so that headless layout (wrapping, best fit) behaves like the
/// window's within a few per cent.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Advance(int c, bool bold, int pixelSize)
    {
        float w = c switch
        {
            ' ' => 0.318f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I' => 0.29f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.38f,
            'm' or 'w' => 0.9f,
            'M' or 'W' => 0.95f,
            >= '0' and <= '9' => 0.636f,
            >= 'A' and <= 'Z' => 0.7f,
            _ => 0.58f,
        };
        if (bold) w *= 1.1f;
        return pixelSize <= 0 ? w : w * pixelSize / Text.LineBox;
    }
}

using System.Globalization;

namespace Vyzhit.Engine;

public enum UiTextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// A text label. Game code that shows a number every frame calls <see cref="SetNumber(float)"/>: the string is
/// rebuilt only when the shown value changes, so a steady value costs a comparison and no garbage.
/// </summary>
public sealed class UiLabel : UiElement
{
    public string text = "";
    /// <summary>Letter height in reference units.</summary>
    public float fontSize = 24f;
    public Color color = Color.White;
    public UiTextAlign alignment = UiTextAlign.Center;

    private string? _seenText;
    private float _seenSize = float.NaN;
    private int _version;

    private bool _hasNumber;
    private double _number;
    private float _formatted;
    private string? _format;
    private string? _numberText;

    /// <summary>
    /// Changes whenever the text (or the font size) changed since the last read, whether it was set through the
    /// setters or by assigning <see cref="text"/>. The renderer re-prepares its text buffer when this moves.
    /// </summary>
    public int Version
    {
        get
        {
            if (!ReferenceEquals(text, _seenText) || fontSize != _seenSize)
            {
                _seenText = text;
                _seenSize = fontSize;
                _version++;
            }
            return _version;
        }
    }

    /// <summary>Shows the text; does nothing when the label already shows exactly that.</summary>
    public void SetText(string? value)
    {
        value ??= "";
        if (string.Equals(text, value, StringComparison.Ordinal)) return;
        text = value;
    }

    /// <summary>Shows the value as a whole number (half away from zero); the text is rebuilt only when that number changes.</summary>
    public void SetNumber(float value)
    {
        var rounded = UiFormat.RoundWhole(value);
        if (_hasNumber && _format == null && ReferenceEquals(text, _numberText) && rounded.Equals(_number)) return;
        Remember(rounded, null, UiFormat.WholeOfRounded(rounded));
    }

    public void SetNumber(int value)
    {
        if (_hasNumber && _format == null && ReferenceEquals(text, _numberText) && _number == value) return;
        Remember(value, null, UiFormat.Whole(value));
    }

    /// <summary>Shows the value in a .NET number format (e.g. "0.00" or "G"); rebuilt only when the value or format changes.</summary>
    public void SetNumber(float value, string format)
    {
        if (_hasNumber && ReferenceEquals(format, _format) && ReferenceEquals(text, _numberText) && value.Equals(_formatted)) return;
        _formatted = value;
        Remember(double.NaN, format, UiFormat.Format(value, format));
    }

    private void Remember(double number, string? format, string shown)
    {
        _hasNumber = true;
        _number = number;
        _format = format;
        _numberText = shown;
        text = shown;
    }
}

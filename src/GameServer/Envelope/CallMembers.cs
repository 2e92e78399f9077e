using Microsoft.AspNetCore.Http;

namespace GameServer.Envelope;

/// <summary>
/// The decrypted request members, every one a JSON string. The typed getters refuse a missing or unfit value by
/// throwing <see cref="InvalidMemberException"/>, which the envelope answers with <see cref="Refusals.BadMembers"/>.
/// </summary>
public sealed class CallMembers
{
    private readonly Dictionary<string, string> _values;

    internal CallMembers(Dictionary<string, string> values) => _values = values;

    public int Count => _values.Count;

    public bool Has(string name) => _values.ContainsKey(name);

    /// <summary>The raw text of a member, unchecked.</summary>
    public bool TryGet(string name, out string value) => _values.TryGetValue(name, out value!);

    /// <summary>A text of at most <paramref name="maxLength"/> characters without control characters.</summary>
    public string Text(string name, int maxLength, bool allowEmpty = true)
    {
        if (!_values.TryGetValue(name, out var value) || !IsPlainText(value, maxLength) || (!allowEmpty && value.Length == 0))
        {
            throw new InvalidMemberException(name);
        }
        return value;
    }

    /// <summary>As <see cref="Text"/>, but a missing member reads as empty.</summary>
    public string OptionalText(string name, int maxLength) => Has(name) ? Text(name, maxLength) : "";

    /// <summary>A decimal integer text ("15", "-3"; no sign "+", spaces, leading zeros or fractions) within the range.</summary>
    public int Number(string name, int min, int max)
    {
        if (!_values.TryGetValue(name, out var value) || !TryParseDecimal(value, out var number) || number < min || number > max)
        {
            throw new InvalidMemberException(name);
        }
        return (int)number;
    }

    /// <summary>A positive decimal id of up to 18 digits.</summary>
    public long Id(string name)
    {
        if (!_values.TryGetValue(name, out var value) || !TryParseDecimal(value, out var number) || number <= 0)
        {
            throw new InvalidMemberException(name);
        }
        return number;
    }

    internal static bool TryParseDecimal(string text, out long number)
    {
        number = 0;
        var span = text.AsSpan();
        var negative = span.Length > 0 && span[0] == '-';
        var digits = negative ? span[1..] : span;
        if (digits.Length is 0 or > 18 || (digits.Length > 1 && digits[0] == '0'))
        {
            return false;
        }
        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
            number = number * 10 + (c - '0');
        }
        if (negative)
        {
            number = -number;
        }
        return !(negative && number == 0);
    }

    private static bool IsPlainText(string value, int maxLength)
    {
        if (value.Length > maxLength)
        {
            return false;
        }
        foreach (var c in value)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Minimal APIs bind the members of the call that the envelope decrypted.</summary>
    public static ValueTask<CallMembers?> BindAsync(HttpContext context) =>
        ValueTask.FromResult(context.Features.Get<EnvelopeFeature>()?.Members);
}

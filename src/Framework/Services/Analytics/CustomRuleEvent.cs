/*
 * Turns one text rule into a delegate that maps a tracked event's parameters to the limited
 * event's name, or to null when the rule does not match. Build must succeed before callbackMethod
 * is used: it validates the text fields, parses the operands and picks the loosest test the filled
 * fields allow. CompareValue then works from the parsed lists. Nothing here compares eventName
 * with the tracked event, so the caller has to select rules by it.
 */
using System.Globalization;

namespace Vorrel.Analytics;

/// <summary>
/// A rule that turns a tracked event into a limited event. The five text fields come from the
/// rule data; <see cref="Build"/> fills the rest.
/// </summary>
[Serializable]
public class CustomRuleEvent
{
    public string eventName = "";
    public string paramName = "";
    public string paramValue = "";
    public string comparisonMethod = "";
    public string appsflyerEventName = "";

    [NonSerialized]
    public eCompareType compareType;

    /// <summary>
    /// Stays empty for Equal, which compares text; for Inside and Outside it holds exactly two
    /// numbers, lower first.
    /// </summary>
    [NonSerialized]
    public int[] intValueList = [];

    [NonSerialized]
    public string[] stringValueList = [];

    /// <summary>
    /// Null until a Build succeeds; a failed Build leaves the previous value in place, so go by the
    /// returned bool.
    /// </summary>
    [NonSerialized]
    public process_event_method? callbackMethod;

    private static readonly Dictionary<string, eCompareType> Methods = new()
    {
        ["="] = eCompareType.Equal,
        [">"] = eCompareType.More,
        ["<"] = eCompareType.Less,
        [">="] = eCompareType.Equal_More,
        ["<="] = eCompareType.Equal_Less,
        ["><"] = eCompareType.Inside,
        ["<>"] = eCompareType.Outside,
    };

    public bool Build()
    {
        if (string.IsNullOrEmpty(eventName) || string.IsNullOrEmpty(appsflyerEventName))
        {
            return false;
        }
        if (string.IsNullOrEmpty(paramName))
        {
            // The lambdas read the name fields when called, so later edits to those show at once,
            // whereas a changed paramValue or comparisonMethod needs another Build.
            callbackMethod = _ => appsflyerEventName;
            return true;
        }
        if (string.IsNullOrEmpty(paramValue))
        {
            callbackMethod = parameters => parameters is not null && parameters.ContainsKey(paramName) ? appsflyerEventName : null;
            return true;
        }
        if (comparisonMethod is null || !Methods.TryGetValue(comparisonMethod, out var type))
        {
            return false;
        }
        compareType = type;
        stringValueList = paramValue.Split(';');
        if (stringValueList.Length == 0)
        {
            return false;
        }
        // Equal keeps its operands as text, so "gold;silver" is valid there; any other comparison
        // rejects the whole rule if one operand is not an int.
        if (compareType != eCompareType.Equal)
        {
            var numbers = new int[stringValueList.Length];
            for (var i = 0; i < numbers.Length; i++)
            {
                if (!TryParseInt(stringValueList[i], out numbers[i]))
                {
                    return false;
                }
            }
            if (compareType is eCompareType.Inside or eCompareType.Outside)
            {
                if (numbers.Length != 2)
                {
                    return false;
                }
                // Ordering the bounds lets "10;5" work as "5;10"; CompareValue relies on it.
                if (numbers[0] > numbers[1])
                {
                    (numbers[0], numbers[1]) = (numbers[1], numbers[0]);
                }
            }
            intValueList = numbers;
        }
        callbackMethod = CompareValue;
        return true;
    }

    private string? CompareValue(Dictionary<string, object>? parameters)
    {
        if (parameters is null || !parameters.TryGetValue(paramName, out var raw))
        {
            return null;
        }
        // Invariant culture keeps the text the same on every device; Equal then needs an exact,
        // case-sensitive match.
        var text = Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "";
        if (compareType == eCompareType.Equal)
        {
            return Array.IndexOf(stringValueList, text) >= 0 ? appsflyerEventName : null;
        }
        if (!TryParseInt(text, out var v))
        {
            return null;
        }
        // One matching operand is enough: More with "5;10" accepts 6. Both range tests exclude
        // their bounds, so with "5;10" neither Inside nor Outside accepts 5 or 10.
        var matched = compareType switch
        {
            eCompareType.More => intValueList.Any(n => v > n),
            eCompareType.Less => intValueList.Any(n => v < n),
            eCompareType.Equal_More => intValueList.Any(n => v >= n),
            eCompareType.Equal_Less => intValueList.Any(n => v <= n),
            eCompareType.Inside => intValueList[0] < v && v < intValueList[1],
            eCompareType.Outside => v < intValueList[0] || v > intValueList[1],
            _ => false,
        };
        return matched ? appsflyerEventName : null;
    }

    // Decimal integers only: an optional sign and digits, no spaces or thousands separators.
    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}

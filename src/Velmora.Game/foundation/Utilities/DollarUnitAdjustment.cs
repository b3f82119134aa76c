/*
 * Divides an amount by 1000 until it drops below 1000 or the units run out, then cuts the decimals
 * and appends the unit.
 */
using System.Globalization;

namespace Utilities;

/// <summary>Short labels for large amounts: 1234567 with one decimal reads "1.2M".</summary>
public static class DollarUnitAdjustment
{
    private static readonly string[] _unitNames = { "", "K", "M", "B", "T" };

    public static string ConvertToLabelWithUnit(float currentValue, int decimalPoints)
    {
        var unit = 0;
        while (currentValue >= 1000f && unit < _unitNames.Length - 1)
        {
            currentValue /= 1000f;
            unit++;
        }

        // Cut, not rounded: 1999 with one decimal becomes 1.999, then reads "1.9K".
        var cut = MathUtilities.AdjustDecimalPoint(currentValue, decimalPoints);
        return cut.ToString(CultureInfo.InvariantCulture) + _unitNames[unit];
    }
}

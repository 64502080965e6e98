using System.Globalization;
using Newtonsoft.Json.Converters;

namespace BrevantSDK.Core.Utilities.Converters;

/// <summary>An ISO date-time converter that writes and reads dates in one given format, invariant culture.</summary>
public class DateConverter : IsoDateTimeConverter
{
    public DateConverter(string format)
    {
        DateTimeFormat = format;
        Culture = CultureInfo.InvariantCulture;
    }
}

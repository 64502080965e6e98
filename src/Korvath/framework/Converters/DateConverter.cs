using System.Globalization;
using Newtonsoft.Json.Converters;

namespace OlvoStudio.Converters;

/// <summary>Writes and reads dates in one fixed format with the invariant culture.</summary>
public sealed class DateConverter : IsoDateTimeConverter
{
    public DateConverter(string format)
    {
        DateTimeFormat = format;
        Culture = CultureInfo.InvariantCulture;
    }
}

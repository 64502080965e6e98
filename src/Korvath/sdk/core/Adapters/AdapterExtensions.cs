using System.Xml;
using System.Xml.Linq;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantSDK.Core.Adapters;

/// <summary>
/// A build-time step: writes the subscription service's public SDK key into the project's platform files
/// (the iOS property list and the Android main manifest) under <see cref="ProjectRoot"/>.
/// </summary>
public static class AdapterExtensions
{
    /// <summary>The property-list file, inside the project's "Assets" folder, where the service reads its key.</summary>
    public const string PlistFileName = "BrevantSubscription-Info.plist";

    /// <summary>The entry name of the key, in the property list and as the manifest's meta-data name.</summary>
    public const string KeyEntryName = "com.brevant.subscription.public_sdk_key";

    public const string ManifestPath = "Assets/Plugins/Android/AndroidManifest.xml";

    private static readonly XNamespace AndroidNs = "http://schemas.android.com/apk/res/android";

    /// <summary>The project folder the platform files live under (the working folder unless a build sets it).</summary>
    [ProcessWide("the folder the process started in; tests point it elsewhere and put it back")]
    public static string ProjectRoot { get; set; } = Directory.GetCurrentDirectory();

    public static void HandleSubscriptionSdkKey(string sdkKey)
    {
        HandleForIos(sdkKey);
        HandleForAndroid(sdkKey);
    }

    /// <summary>Writes the property list with the key, unless the file already holds the key as a string element.</summary>
    public static void HandleForIos(string sdkKey)
    {
        string path = Path.Combine(ProjectRoot, "Assets", PlistFileName);
        if (File.Exists(path))
        {
            try
            {
                var existing = XDocument.Load(path);
                foreach (XElement s in existing.Descendants("string"))
                    if (s.Value == sdkKey)
                        return;
            }
            catch (XmlException)
            {
                // An unreadable file is written anew.
            }
        }
        var plist = new XDocument(
            new XDeclaration("1.0", "UTF-8", null),
            new XDocumentType("plist", "-//Apple//DTD PLIST 1.0//EN", "http://www.apple.com/DTDs/PropertyList-1.0.dtd", null),
            new XElement("plist", new XAttribute("version", "1.0"),
                new XElement("dict",
                    new XElement("key", KeyEntryName),
                    new XElement("string", sdkKey))));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        plist.Save(path);
    }

    /// <summary>Adds or updates the key's meta-data entry in the custom main manifest.</summary>
    public static void HandleForAndroid(string sdkKey)
    {
        string path = Path.Combine(ProjectRoot, ManifestPath);
        if (!File.Exists(path))
        {
            BrevantLogger.LogError("Custom main manifest not found at " + ManifestPath + ": enable \"Custom Main Manifest\" in the Android publishing settings.");
            return;
        }
        XDocument manifest = XDocument.Load(path);
        XElement? application = manifest.Root?.Name == "manifest" ? manifest.Root.Element("application") : null;
        if (application is null)
        {
            BrevantLogger.LogError("No <application> node found in AndroidManifest.xml.");
            return;
        }
        XElement? entry = null;
        foreach (XElement meta in application.Elements("meta-data"))
        {
            if (!meta.HasAttributes)
            {
                BrevantLogger.LogError("metadata attribitues are null.");
                continue;
            }
            if ((string?)meta.Attribute(AndroidNs + "name") == KeyEntryName)
            {
                entry = meta;
                break;
            }
        }
        if (entry is null)
        {
            application.Add(new XElement("meta-data",
                new XAttribute(AndroidNs + "name", KeyEntryName),
                new XAttribute(AndroidNs + "value", sdkKey)));
            BrevantLogger.Log("Added the subscription SDK key to AndroidManifest.xml.");
        }
        else if ((string?)entry.Attribute(AndroidNs + "value") != sdkKey)
        {
            entry.SetAttributeValue(AndroidNs + "value", sdkKey);
        }
        manifest.Save(path);
    }
}

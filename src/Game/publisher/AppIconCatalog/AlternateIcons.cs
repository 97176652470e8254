/*
 * Answers questions about alternate icons with fixed values and a log line, and offers a component
 * that displays those answers. The component's request methods copy an answer into a string field,
 * and its update writes both fields to the label, so the label changes only after a request.
 */
using Tinker;

namespace Quillmoth.AppIcons.iOS
{
    /// <summary>Alternate home-screen icons: a phone feature; on the desktop each call says so and changes nothing.</summary>
    public static class AppIconCatalog
    {
        /// <summary>
        /// Each read writes a log line, so code that runs every frame should keep the answer, as
        /// the demo does.
        /// </summary>
        public static bool SupportsAlternateIcons
        {
            get
            {
                Log.Info("SupportsAlternateIcons is not supported on this device.");
                return false;
            }
        }

        public static string AlternateIconName
        {
            get
            {
                Log.Info("AlternateIconName is not supported on this device.");
                return "";
            }
        }

        public static void SetAlternateIconName(string? name) => Log.Info("SetAlternateIconName is not supported on this device.");
    }
}

namespace Quillmoth.AppIcons
{
    /// <summary>Shows what the alternate-icon calls answer.</summary>
    public sealed class AlternateIconsDemo : Component
    {
        public Label? statusText;
        public string supportsAlternateIcons = "(Empty)";
        public string alternateIconName = "(Empty)";

        protected override void OnUpdate()
        {
            if (statusText != null) statusText.Text = "supportsAlternateIcons = " + supportsAlternateIcons + "\nalternateIconName = " + alternateIconName;
        }

        public void GetSupportsAlternateIcons() => supportsAlternateIcons = iOS.AppIconCatalog.SupportsAlternateIcons.ToString();

        public void GetAlternateIconName()
        {
            var current = iOS.AppIconCatalog.AlternateIconName;
            // A null or empty answer shows as "(null)", distinct from the "(Empty)" held before
            // the first request.
            alternateIconName = string.IsNullOrEmpty(current) ? "(null)" : current;
        }

        public void ChangeIcon(string name) => iOS.AppIconCatalog.SetAlternateIconName(name);
        /// <summary>
        /// Null, not a name, is what asks for the default icon.
        /// </summary>
        public void ChangeIconToDefault() => iOS.AppIconCatalog.SetAlternateIconName(null);
    }
}

/*
 * Gathers memory, processor, graphics and language figures, using Linux's /proc and /sys files
 * where they exist and fallbacks elsewhere. System memory, clock rate and culture are each read on
 * first use and then kept, so a locale changed later goes unseen by this object. Graphics memory
 * instead is worked out on every access and draws on the kept system memory figure.
 */
using System.Globalization;
using Quorvel.Engine.Hosting;

namespace Quorvel.Platform.Device;

/// <summary>Device figures read from the operating system.</summary>
public sealed class SystemDeviceInfo : IDeviceInfo
{
    private readonly Func<int> _graphicsMemory;
    private readonly Func<string> _renderer;
    private readonly Lazy<int> _memory = new(ReadSystemMemoryMB);
    private readonly Lazy<int> _frequency = new(ReadFrequencyMHz);
    private readonly Lazy<CultureInfo> _culture = new(ReadCulture);

    public SystemDeviceInfo(Func<int> graphicsMemory, Func<string>? renderer = null)
    {
        _graphicsMemory = graphicsMemory;
        _renderer = renderer ?? (() => "");
    }

    /// <summary>What the driver reports, or an estimate where it reports none.</summary>
    public int GraphicsMemoryMB => GraphicsMemory.MB;

    public string GraphicsMemorySource => GraphicsMemory.Source;

    /// <summary>
    /// Both delegates run on each access, so reading the size and then its source calls them twice.
    /// </summary>
    private (int MB, string Source) GraphicsMemory => GraphicsMemoryEstimate.For(_graphicsMemory(), _renderer(), SystemMemoryMB);
    public int SystemMemoryMB => _memory.Value;
    public int ProcessorCount => Environment.ProcessorCount;
    public int ProcessorFrequencyMHz => _frequency.Value;

    public string SystemLanguage
    {
        get
        {
            var c = _culture.Value;
            if (c.Equals(CultureInfo.InvariantCulture)) return "English";
            var neutral = c.IsNeutralCulture ? c : c.Parent;
            var name = neutral.EnglishName;
            // Cuts a script qualifier from the name, so "Chinese (Simplified)" becomes "Chinese";
            // a name without one is returned whole.
            int paren = name.IndexOf(" (", StringComparison.Ordinal);
            return paren > 0 ? name[..paren] : name;
        }
    }

    public string LanguageCode => SystemLocale.LanguageOf(_culture.Value);

    public string CountryCode
    {
        get
        {
            // RegionInfo throws ArgumentException for a culture it can't tie to a country; the
            // answer is then empty, as for a language-only culture.
            try { return SystemLocale.CountryOf(_culture.Value); }
            catch (ArgumentException) { return ""; }
        }
    }

    // A locale variable naming no known locale falls back to the user's UI culture here: figures never fail.
    private static CultureInfo ReadCulture()
    {
        try { return SystemLocale.Read(); }
        catch (CultureNotFoundException) { return CultureInfo.CurrentUICulture; }
    }

    private static int ReadSystemMemoryMB()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
                foreach (var line in File.ReadLines("/proc/meminfo"))
                    if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    {
                        // The line holds label, number and unit, so index 1 is the kB figure:
                        // 16384000 gives 16000 MB.
                        var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                        return (int)(kb / 1024);
                    }
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { }
        // Reached when the file is absent, unreadable or has no such line; the runtime's figure
        // can reflect a container limit.
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static int ReadFrequencyMHz()
    {
        try
        {
            // This file counts in kHz, hence the division: 3600000 gives 3600.
            const string maxFreq = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";
            if (File.Exists(maxFreq))
                return (int)(long.Parse(File.ReadAllText(maxFreq).Trim(), CultureInfo.InvariantCulture) / 1000);
            // Second choice: the first "cpu MHz" line, its fraction dropped, so 2899.886 gives
            // 2899.
            if (File.Exists("/proc/cpuinfo"))
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                    if (line.StartsWith("cpu MHz", StringComparison.Ordinal))
                        return (int)double.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { }
        // Callers can't tell this fallback from a measured value.
        return 2000;
    }
}

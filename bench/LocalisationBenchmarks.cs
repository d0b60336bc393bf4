/*
 * Times a key look-up that is expected to succeed, one for a missing key, and Thai mark placement
 * both as a new string and into a caller's buffer. Setup starts the headless host before it
 * touches the shared LocalisationManager, and Cleanup resets that manager before it disposes the
 * host.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Localisation;
using Engine;

namespace Bench;

/// <summary>Look-ups in the shipped English table, and Thai mark placement on a label-sized text.</summary>
[MemoryDiagnoser]
public class LocalisationBenchmarks
{
    private HeadlessHost m_host = null!;
    private LocalisationManager m_manager = null!;
    private string m_thai = string.Empty;
    /// <summary>
    /// Longer than the Thai sample and reused by each call, so the buffer overload is timed without
    /// the cost of creating its output.
    /// </summary>
    private readonly char[] m_placed = new char[128];

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        LocalisationManager.StartLanguage = "english";
        m_manager = LocalisationManager.Instance;
        m_thai = "ไข่ของคุณยังรอคุณอยู่นะ มาพบลูกเป็ดตัวใหม่กันเถอะ!";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LocalisationManager.Reset();
        m_host.Dispose();
    }

    [Benchmark]
    public string TranslateFound() => m_manager.Translate("achievements.hatch_eggs.name");

    [Benchmark]
    public bool TryTranslateMissing() => m_manager.TryTranslate("no.such.key", out _);

    [Benchmark]
    public string FixThaiVowel() => ThaiReformatting.FixThaiVowel(m_thai);

    [Benchmark]
    public int FixThaiVowelIntoBuffer() => ThaiReformatting.FixThaiVowel(m_thai, m_placed);
}

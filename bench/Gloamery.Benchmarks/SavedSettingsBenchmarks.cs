using BenchmarkDotNet.Attributes;
using Gloamery.Engine;
using Gloamery.Engine.Storage;

namespace Gloamery.Benchmarks;

/// <summary>
/// Writing a saved-settings store of 500 keys (ints, floats and strings in equal parts) after one
/// change: synchronously, as an explicit save (and, before the writer behind the frame, every frame
/// that changed a setting) does, to the real disk (temporary file, flush to disk, rename, folder
/// flush) and to memory (the cost of the store and its JSON alone); and what a frame that changed a
/// setting costs the main thread now, the frame's values handed to the background writer (which,
/// with a change in every frame, is writing all the while), against a frame without a change.
/// </summary>
[MemoryDiagnoser]
public class SavedSettingsBenchmarks
{
    private HeadlessHost _host = null!;
    private SavedSettingsStore _store = null!;
    private string _dataDir = null!;
    private int _tick;

    [Params(false, true)]
    public bool ToDisk { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ClearSinks();
        _dataDir = Path.Combine(Path.GetTempPath(), "gloamery-bench-" + Guid.NewGuid().ToString("N")[..8]);
        _host = new HeadlessHost(new EngineOptions { DataDirectory = _dataDir, ContentRoot = _dataDir });
        _store = _host.Runtime.GetModule<SavedSettingsStore>();
        if (!ToDisk)
        {
            _store.FileSystem = new MemoryFileSystem();
        }

        for (var i = 0; i < 500; i++)
        {
            switch (i % 3)
            {
                case 0:
                    _store.SetInt("CurrentLevel_" + i, i);
                    break;
                case 1:
                    _store.SetFloat("volume_" + i, i / 7f);
                    break;
                default:
                    _store.SetString("skin_" + i, "skin-name-" + i);
                    break;
            }
        }

        _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        EngineLog.ResetToConsole();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public bool Flush500Keys()
    {
        _store.SetInt("Currency", _tick++);
        return _store.Save();
    }

    [Benchmark]
    public void FrameWithOneChange()
    {
        _store.SetInt("Currency", _tick++);
        _host.Step();
    }

    [Benchmark]
    public void FrameWithoutChange() => _host.Step();

    private sealed class MemoryFileSystem : ISavedSettingsFileSystem
    {
        private readonly Dictionary<string, byte[]> _files = new();

        public byte[]? ReadAllBytes(string path) => _files.GetValueOrDefault(path);

        public Stream Create(string path) => new Capture(this, path);

        public void FlushToDisk(Stream stream) => stream.Flush();

        public void Replace(string source, string destination)
        {
            _files[destination] = _files[source];
            _files.Remove(source);
        }

        public void Move(string source, string destination) => Replace(source, destination);


        public bool Exists(string path) => _files.ContainsKey(path);

        public void Delete(string path) => _files.Remove(path);

        public void CreateDirectory(string path)
        {
        }

        private sealed class Capture(MemoryFileSystem owner, string path) : MemoryStream
        {
            protected override void Dispose(bool disposing)
            {
                owner._files[path] = ToArray();
                base.Dispose(disposing);
            }
        }
    }
}

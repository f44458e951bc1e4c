/*
 * Checks which packages the boot accepts, by publishing or damaging one between two launches of
 * the same world. Restart keeps the device's cache and preferences, so the second launch meets
 * what the first one left. The results are read from the log, the warnings and the modules loaded
 * into the process.
 */
using Kesto;
using Kesto.Modules;

namespace DrelBoot.Components.Tests;

/// <summary>What a boot does with a package that a hostile or broken host, or a rotting disk, gives it.</summary>
public class BootTrustTests
{
    private static readonly string ManifestFailed = BootWorld.Entry("创建下载器失败-更新资源清单失败");

    /// <summary>
    /// Publish gives each module a fresh name, so a simple name is enough to tell which package's
    /// code was loaded.
    /// </summary>
    private static bool IsLoaded(string module) => CodeModules.LoadedModules.Any(m => m.GetName().Name == module);

    private static List<string> Warnings(BootWorld world) =>
        [.. world.Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text)];

    [Fact]
    public void A_replayed_older_package_is_refused_at_every_attempt_with_one_reason_and_its_code_never_loads()
    {
        using var world = new BootWorld();
        world.Start();
        world.RunUntil(() => world.InBusinessScene);
        // One release below the package already installed, though its version text is new.
        var (_, oldModule) = world.Publish("e1", release: world.Package.Manifest.Release - 1);
        world.Restart();

        world.Start();
        // Waits for four failures, so that the single warning below proves that repeated attempts
        // do not repeat the reason.
        world.RunUntil(() => world.Count(ManifestFailed) == 4, 0.25f);

        Assert.False(world.InBusinessScene);
        Assert.False(IsLoaded(oldModule));
        Assert.DoesNotContain(world.Log, t => t == BootWorld.Entry("创建下载器成功") || t == BootWorld.Entry("加载程序集开始"));
        var reason = Assert.Single(Warnings(world), w => w.Contains("manifest update failed", StringComparison.Ordinal));
        Assert.StartsWith("DefaultPackage e1: the manifest update failed: DefaultPackage_e1.json failed the release check: release ", reason, StringComparison.Ordinal);

        // Published without a restart: the boot that is still retrying must pick it up by itself.
        var (_, rebuiltModule) = world.Publish("e1-rebuilt");
        world.RunUntil(() => world.InBusinessScene, 0.25f);
        Assert.True(IsLoaded(rebuiltModule));
        Assert.False(IsLoaded(oldModule));
    }

    [Fact]
    public void A_module_that_rots_in_the_cache_stops_one_boot_names_the_file_and_the_next_boot_downloads_it_again()
    {
        using var world = new BootWorld();
        world.Start();
        world.RunUntil(() => world.InBusinessScene);
        var cached = world.CachedFile(world.ModuleAddress);
        var bytes = File.ReadAllBytes(cached);
        // Flips one bit and keeps the length, so the damage shows in the checksum and not in the
        // size.
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(cached, bytes);
        world.Restart();

        world.Start();
        world.RunUntil(() => world.Logged(BootWorld.Entry("加载程序集开始")));
        world.Step(40, 0.25f);
        Assert.False(world.InBusinessScene);
        Assert.DoesNotContain(BootWorld.Entry("准备进入业务场景"), world.Log);
        // The bad file is deleted, which is what makes the next boot download it again.
        Assert.False(File.Exists(cached));
        var warning = Assert.Single(Warnings(world));
        Assert.Contains($"{Path.GetFileName(cached)} has CRC-32 ", warning, StringComparison.Ordinal);
        world.Restart();

        world.Start();
        world.RunUntil(() => world.InBusinessScene);
        Assert.Contains(BootWorld.Entry("热更开始"), world.Log);
        Assert.Equal(bytes.Length, new FileInfo(cached).Length);
    }
}

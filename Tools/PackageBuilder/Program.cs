/*
 * Command line for building packages, with two commands: build reads the signing key and hands the
 * options to PackageBuilder, and keygen makes the key pair that build needs first. Both run their
 * work through Run, which turns an expected failure into an error line and exit code 1.
 */
using System.CommandLine;
using Kesto.PackageBuilding;

var content = new Option<DirectoryInfo>("--content") { Description = "Content folder whose files become the package's addresses", Required = true };
var output = new Option<DirectoryInfo>("--output") { Description = "Folder the resource host serves", Required = true };
var platform = new Option<string>("--platform") { Description = "Platform folder: Android, iOS, StandaloneWindows64, StandaloneOSX, WebGL, or empty", Required = true };
var version = new Option<string>("--version") { Description = "Package version (default: the UTC time, yyyyMMddHHmmss)" };
var package = new Option<string>("--package") { Description = "Package name", DefaultValueFactory = _ => "DefaultPackage" };
// The same default path as keygen's private key, so keygen followed by build works without naming
// the key.
var key = new Option<FileInfo>("--key") { Description = "Private signing key (PEM)", DefaultValueFactory = _ => new FileInfo(SigningKeys.DefaultPrivateKeyPath) };
var release = new Option<long?>("--release")
{
    Description = "Release number, which must only grow (default: the build time in UTC ticks). Devices refuse a release lower "
        + "than one they have accepted, so to bring older content back, build it again: the new build gets a new number",
};

var build = new Command("build", "Build the served folder of a package for one platform") { content, output, platform, version, package, key, release };
build.SetAction(parse => Run(() =>
{
    // Throws when the key is missing or unusable, so this command never builds an unsigned
    // package. The key is disposed once the build has ended.
    using var signingKey = SigningKeys.LoadPrivateKey(parse.GetRequiredValue(key).FullName);
    // An empty platform puts the package straight into the output folder. A missing version is
    // filled in here from the UTC time, whereas a missing release stays null and Build chooses it.
    PackageBuilder.Build(
        new PackageBuildOptions(
            parse.GetRequiredValue(content).FullName,
            parse.GetRequiredValue(output).FullName,
            parse.GetValue(platform) ?? "",
            parse.GetValue(version) ?? DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture),
            signingKey,
            parse.GetRequiredValue(package),
            parse.GetValue(release)),
        Console.WriteLine);
}));

var privateKey = new Option<FileInfo>("--private-key") { Description = "Where to write the private key (outside any repository)", DefaultValueFactory = _ => new FileInfo(SigningKeys.DefaultPrivateKeyPath) };
var publicKey = new Option<FileInfo>("--public-key") { Description = "Where to write the public key for the player's settings", Required = true };
var keygen = new Command("keygen", "Make a manifest signing key pair") { privateKey, publicKey };
keygen.SetAction(parse => Run(() =>
{
    // The returned text is the public key only, so printing it does not reveal the private one.
    var pem = SigningKeys.Generate(parse.GetRequiredValue(privateKey).FullName, parse.GetRequiredValue(publicKey).FullName);
    Console.WriteLine($"Private key: {parse.GetRequiredValue(privateKey).FullName}");
    Console.WriteLine($"Public key: {parse.GetRequiredValue(publicKey).FullName}");
    Console.Write(pem);
}));

var root = new RootCommand("Builds resource packages for the resource host") { build, keygen };
return root.Parse(args).Invoke();

// Catches PackageBuildException alone, since its message is meant for the user; any other
// exception passes on to the command line library.
static int Run(Action action)
{
    try
    {
        action();
        return 0;
    }
    catch (PackageBuildException e)
    {
        Console.Error.WriteLine($"error: {e.Message}");
        return 1;
    }
}

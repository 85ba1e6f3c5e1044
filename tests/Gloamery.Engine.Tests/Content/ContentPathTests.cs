/*
 * Checks the two guards that keep resource paths within the content folder. TryNormalize works on
 * the text alone: it brings a path to one form or refuses it with a reason. IsInside works on the
 * file system and follows links on both the root and the path before comparing them. The second
 * test builds its tree of folders and links afresh for each row, so the rows do not depend on each
 * other.
 */
using Gloamery.Engine.Content;
using Xunit;

namespace Gloamery.Engine.Tests.Content;

public sealed class ContentPathTests : IDisposable
{
    private readonly IoScratch scratch = new();

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// The test compares the whole message, so a change to its wording has to be made here too.
    /// </summary>
    private const string Rooted = "the path is rooted; resource paths are relative to the content folder";

    /// <summary>
    /// Backslashes become slashes, and empty and "." segments are dropped. If nothing is left, as
    /// with "./", the path names no file. A drive prefix such as "C:" counts as rooted on Linux as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("Levels/E1/Level1", "Levels/E1/Level1", "")]
    [InlineData(@"Levels\E1\Level1", "Levels/E1/Level1", "")]
    [InlineData("Levels//E1/./Level1/", "Levels/E1/Level1", "")]
    [InlineData("./Sounds/door", "Sounds/door", "")]
    [InlineData("", "", "the path is empty")]
    [InlineData("  ", "", "the path is empty")]
    [InlineData("Levels/\0/x", "", "the path contains a NUL character")]
    [InlineData("/etc/passwd", "", Rooted)]
    [InlineData(@"\share\x", "", Rooted)]
    [InlineData("C:", "", Rooted)]
    [InlineData("C:secret", "", Rooted)]
    [InlineData("Levels/../../secret", "", "the path climbs out with \"..\"")]
    [InlineData(".", "", "the path names no file")]
    [InlineData("./", "", "the path names no file")]
    public void Resource_paths_are_normalized_or_refused_with_the_reason(string path, string normalized, string error)
    {
        // An empty expected error stands for success. The outputs exclude each other: a refused
        // path leaves the normalized text empty, and an accepted one leaves the reason empty.
        Assert.Equal(error.Length == 0, ContentPath.TryNormalize(path, out var made, out var why));
        Assert.Equal((normalized, error), (made, why));
    }

    // The tree: content/Inner/real.txt; content-other/stray.txt beside it (a name that starts like
    // the root's); elsewhere/secret.txt outside; "reached" a link to the content folder itself;
    // inside the content folder, "Out" a link to elsewhere, "Back" a link to content/Inner,
    // "Loop" a link to itself, "Relative" and "RelativeOut" links written relative to their folder
    // (to Inner and to ../elsewhere). A file not made yet is judged by where its folder leads.
    [Theory]
    [InlineData("content", "content/Inner/real.txt", true)]
    [InlineData("content", "content/Back/real.txt", true)]
    [InlineData("content", "content/Out/secret.txt", false)]
    [InlineData("content", "content/Loop/real.txt", false)]
    [InlineData("content", "content-other/stray.txt", false)]
    [InlineData("content", "elsewhere/secret.txt", false)]
    [InlineData("reached", "reached/Inner/real.txt", true)]
    [InlineData("reached", "reached/Back/real.txt", true)]
    [InlineData("reached", "content/Inner/real.txt", true)]
    [InlineData("reached", "reached/Out/secret.txt", false)]
    [InlineData("content", "reached/Inner/real.txt", true)]
    [InlineData("content/", "content/Inner/real.txt", true)]
    [InlineData("content", "content/Inner/not-made-yet.txt", true)]
    [InlineData("content", "content/Out/not-made-yet.txt", false)]
    [InlineData("content", "content/Relative/real.txt", true)]
    [InlineData("content", "content/RelativeOut/secret.txt", false)]
    public void A_path_is_inside_the_root_where_its_links_lead(string root, string path, bool inside)
    {
        scratch.WriteContent("Inner/real.txt", "inside");
        // A bare text comparison of prefixes would take this folder for part of "content", so its
        // row fails unless whole folder names are compared.
        var other = Path.Combine(scratch.Root, "content-other");
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(other, "stray.txt"), "beside");
        var outside = Path.Combine(scratch.Root, "elsewhere");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        // With the root reached through a link, root and path can be spelled differently and still
        // lead to the same place, so both sides must be resolved.
        Directory.CreateSymbolicLink(Path.Combine(scratch.Root, "reached"), scratch.Content);
        Directory.CreateSymbolicLink(Path.Combine(scratch.Content, "Out"), outside);
        Directory.CreateSymbolicLink(Path.Combine(scratch.Content, "Back"), Path.Combine(scratch.Content, "Inner"));
        // Following this link never arrives at a folder, and the expected answer is a plain false,
        // not an exception or an endless walk.
        Directory.CreateSymbolicLink(Path.Combine(scratch.Content, "Loop"), Path.Combine(scratch.Content, "Loop"));
        Directory.CreateSymbolicLink(Path.Combine(scratch.Content, "Relative"), "Inner");
        // A relative target is read from the folder that holds the link, so this one leads to
        // "elsewhere" beside the content folder, whatever the working directory is.
        Directory.CreateSymbolicLink(Path.Combine(scratch.Content, "RelativeOut"), Path.Combine("..", "elsewhere"));

        // Path.Combine keeps the trailing slash of "content/", so that row does test a root that
        // ends in a separator.
        Assert.Equal(inside, ContentPath.IsInside(Path.Combine(scratch.Root, root), Path.Combine(scratch.Root, path)));
    }
}

/*
 * Runs ElfSymbols.Read on the real raylib library from the test output and on small broken files
 * written for the purpose. Names it can't find, and files it can't read as ELF, must give missing
 * entries and not exceptions.
 */
using System.Runtime.InteropServices;
using NozzleRush.Engine.Raylib;

namespace NozzleRush.Desktop.Tests;

/// <summary>The symbol table reader the window's mouse hook finds the native button callback setter with.</summary>
public sealed class ElfSymbolsTests
{
    /// <summary>
    /// Searches subfolders too, and gives null when there is no copy, which the test reports as a
    /// failure.
    /// </summary>
    private static string? NativeRaylib() =>
        Directory.GetFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories).FirstOrDefault();

    [Fact]
    public void The_shipped_native_library_names_the_button_callback_setter_and_the_exported_anchor()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return;
        var file = NativeRaylib();
        Assert.NotNull(file);
        var found = ElfSymbols.Read(file, "glfwSetMouseButtonCallback", "InitWindow", "noSuchSymbolAnywhere");
        Assert.True(found.ContainsKey("glfwSetMouseButtonCallback"));
        Assert.True(found.ContainsKey("InitWindow"));
        Assert.False(found.ContainsKey("noSuchSymbolAnywhere"));
        // Two functions can't share one entry, so this catches a reader that finds the names but
        // gives them the same value.
        Assert.NotEqual(found["InitWindow"], found["glfwSetMouseButtonCallback"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an ELF file at all, just text")]
    [InlineData("\u007fELF\u0002\u0001")]
    public void A_file_that_is_no_whole_elf_file_names_nothing(string text)
    {
        var file = Path.GetTempFileName();
        try
        {
            // The 80 zero bytes make the file longer than a 64-byte ELF64 header, so the text with
            // the ELF signature can't be refused just for being short.
            File.WriteAllText(file, text + new string('\0', text.Length > 0 ? 80 : 0));
            Assert.Empty(ElfSymbols.Read(file, "InitWindow"));
            // A path that doesn't exist must give an empty result as well.
            Assert.Empty(ElfSymbols.Read(file + ".missing", "InitWindow"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}

using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Lumen.Game.Platform;
using SDL;
using static SDL.SDL3;

namespace Lumen.Desktop.Window;

/// <summary>
/// The desktop's file dialogs through SDL. On Linux SDL asks the XDG desktop portal over D-Bus, else runs
/// <c>zenity</c> (the hint <c>SDL_FILE_DIALOG_DRIVER</c>, or the variable of that name, picks one); where neither
/// is there it reports a failure, which is answered as <see cref="FileChoiceResult.Unavailable"/>.
/// </summary>
/// <remarks>
/// SDL answers on a thread of its own (zenity) or while the window pumps its events (the portal), and at once when
/// it cannot show a dialog. After each answer an event of its own wakes the window's loop, which may be asleep
/// waiting for input, so that the answer the game posted is taken in the next frame.
/// </remarks>
internal sealed unsafe class SdlFileDialogs : FileDialogs
{
    /// <summary>Dialogs shown and not yet answered, by the number SDL hands back with the answer.</summary>
    static readonly ConcurrentDictionary<nint, Request> Open = new();
    static long _lastId;

    SDL_Window* _window;
    uint _wakeEvent;

    sealed class Request
    {
        public required Action<FileChoice> Answer { get; init; }
        public required uint WakeEvent { get; init; }
        /// <summary>The filters and their texts, in memory of their own: SDL reads them until it answers.</summary>
        public required nint Filters { get; init; }
    }

    /// <summary>Whether a dialog is still to answer (the window then keeps pumping events for the portal's reply).</summary>
    public bool Waiting => !Open.IsEmpty;

    /// <summary>The window the dialogs belong to; until one is given (and after it has gone) none is shown.</summary>
    public void Attach(SDL_Window* window)
    {
        _window = window;
        if (_wakeEvent == 0) _wakeEvent = SDL_RegisterEvents(1);
    }

    public void Detach() => _window = null;

    /// <summary>The event that wakes the loop after an answer; 0 before the window is attached.</summary>
    public uint WakeEvent => _wakeEvent;

    public void Show(FileDialogKind kind, string title, string suggestedName, Action<FileChoice> answer)
    {
        if (_window == null)
        {
            answer(FileChoice.Unavailable("the window is not open"));
            return;
        }
        nint id = (nint)Interlocked.Increment(ref _lastId);
        var request = new Request { Answer = answer, WakeEvent = _wakeEvent, Filters = Filters() };
        Open[id] = request;
        string folder = StartFolder();
        string location = kind == FileDialogKind.Save && suggestedName.Length > 0
            ? Path.Combine(folder, suggestedName)
            : Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;

        var props = SDL_CreateProperties();
        SDL_SetPointerProperty(props, SDL_PROP_FILE_DIALOG_WINDOW_POINTER, (nint)_window);
        SDL_SetPointerProperty(props, SDL_PROP_FILE_DIALOG_FILTERS_POINTER, request.Filters);
        SDL_SetNumberProperty(props, SDL_PROP_FILE_DIALOG_NFILTERS_NUMBER, FilterCount);
        SDL_SetStringProperty(props, SDL_PROP_FILE_DIALOG_TITLE_STRING, title);
        SDL_SetStringProperty(props, SDL_PROP_FILE_DIALOG_LOCATION_STRING, location);
        var type = kind == FileDialogKind.Save ? SDL_FileDialogType.SDL_FILEDIALOG_SAVEFILE : SDL_FileDialogType.SDL_FILEDIALOG_OPENFILE;
        SDL_ShowFileDialogWithProperties(type, &OnAnswer, id, props);
        // SDL has taken what it needs of the properties (not the filters).
        SDL_DestroyProperties(props);
    }

    /// <summary>Where a dialog opens: the player's documents folder, else their home.</summary>
    static string StartFolder()
    {
        foreach (var f in new[] { Environment.SpecialFolder.MyDocuments, Environment.SpecialFolder.UserProfile })
        {
            string path = Environment.GetFolderPath(f);
            if (path.Length > 0 && Directory.Exists(path)) return path;
        }
        return Path.GetTempPath();
    }

    // "Lumen saves" (*.txt) first; "All files" for a save that was renamed.
    static readonly (string Name, string Pattern)[] FilterTexts = [("Lumen saves", "txt"), ("All files", "*")];
    static int FilterCount => FilterTexts.Length;

    /// <summary>The filters as SDL reads them: an array of pairs of pointers to UTF-8 texts, all in one block.</summary>
    static nint Filters()
    {
        var texts = FilterTexts.SelectMany(f => new[] { f.Name, f.Pattern }).Select(t => Encoding.UTF8.GetBytes(t + "\0")).ToArray();
        int head = sizeof(SDL_DialogFileFilter) * FilterTexts.Length;
        byte* block = (byte*)NativeMemory.Alloc((nuint)(head + texts.Sum(t => t.Length)));
        var filters = (SDL_DialogFileFilter*)block;
        byte* next = block + head;
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i].CopyTo(new Span<byte>(next, texts[i].Length));
            if (i % 2 == 0) filters[i / 2].name = next;
            else filters[i / 2].pattern = next;
            next += texts[i].Length;
        }
        return (nint)block;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnAnswer(nint userdata, byte** files, int filter)
    {
        if (!Open.TryRemove(userdata, out var request)) return;
        FileChoice choice;
        if (files == null) choice = FileChoice.Unavailable(SDL_GetError() is { Length: > 0 } e ? e : "the desktop offers no file dialog");
        // zenity's cancel reaches here as one empty name, the portal's as none.
        else if (files[0] == null || files[0][0] == 0) choice = FileChoice.Cancelled;
        else choice = FileChoice.Chose(Marshal.PtrToStringUTF8((nint)files[0]) ?? "");
        NativeMemory.Free((void*)request.Filters);
        try
        {
            request.Answer(choice);
        }
        catch (Exception)
        {
            // Nothing may be thrown back into SDL; the game's own answer only queues work for its frame.
        }
        if (request.WakeEvent != 0)
        {
            SDL_Event wake = default;
            wake.type = request.WakeEvent;
            SDL_PushEvent(&wake);
        }
    }
}

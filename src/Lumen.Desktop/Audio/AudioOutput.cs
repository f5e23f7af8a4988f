using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Lumen.Desktop.Audio;

/// <summary>
/// An SDL audio stream on the default playback device (mono float samples at <see cref="Synth.SampleRate"/>) that
/// SDL's audio thread fills from a <see cref="Mixer"/>. Once the mixer has been idle for <see cref="QuietSeconds"/>
/// it wakes the game's thread, which closes it: SDL keeps a device's thread running while its streams are merely
/// paused, so a quiet game closes the device and opens it again with the next sound.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>Quiet this long, the output asks to be closed; taps closer together keep it open.</summary>
    public const float QuietSeconds = 2f;

    readonly Mixer _mixer;
    readonly uint _wakeEvent;
    GCHandle _self;
    SDL_AudioStream* _stream;
    volatile bool _quietLongEnough;
    int _quietFrames;

    AudioOutput(Mixer mixer, uint wakeEvent)
    {
        _mixer = mixer;
        _wakeEvent = wakeEvent;
    }

    /// <summary>Opens the stream; null with SDL's reason when there is no device to play on.</summary>
    public static AudioOutput? Open(Mixer mixer, uint wakeEvent, out string error)
    {
        var output = new AudioOutput(mixer, wakeEvent);
        output._self = GCHandle.Alloc(output);
        var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = Synth.SampleRate };
        output._stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted, &Feed, GCHandle.ToIntPtr(output._self));
        if (output._stream == null)
        {
            error = SDL_GetError() ?? "unknown error";
            output._self.Free();
            return null;
        }
        error = "";
        return output;
    }

    /// <summary>The logical device the stream plays on (what SDL's device events name).</summary>
    public SDL_AudioDeviceID Device => _stream == null ? 0 : SDL_GetAudioStreamDevice(_stream);

    /// <summary>The mixer has been idle for <see cref="QuietSeconds"/>: the stream may be closed.</summary>
    public bool QuietLongEnough => _quietLongEnough;

    /// <summary>Starts the stream (it opens paused).</summary>
    public void Resume()
    {
        if (_stream != null) SDL_ResumeAudioStreamDevice(_stream);
    }

    // SDL's audio thread asks for more samples.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Feed(IntPtr userdata, SDL_AudioStream* stream, int additionalBytes, int totalBytes)
    {
        if (GCHandle.FromIntPtr(userdata).Target is not AudioOutput self) return;
        int frames = additionalBytes / sizeof(float);
        var buffer = self._mixer.Chunk;
        fixed (float* chunk = buffer)
        {
            while (frames > 0)
            {
                int n = Math.Min(frames, buffer.Length);
                self._mixer.Mix(buffer.AsSpan(0, n));
                SDL_PutAudioStreamData(stream, (IntPtr)chunk, n * sizeof(float));
                frames -= n;
            }
        }
        if (!self._mixer.Idle)
        {
            self._quietFrames = 0;
            return;
        }
        self._quietFrames += additionalBytes / sizeof(float);
        if (self._quietFrames >= QuietSeconds * Synth.SampleRate && !self._quietLongEnough)
        {
            // The game's thread closes the stream; wake it in case it sleeps.
            self._quietLongEnough = true;
            SDL_Event e = default;
            e.type = self._wakeEvent;
            SDL_PushEvent(&e);
        }
    }

    public void Dispose()
    {
        if (_stream != null)
        {
            SDL_DestroyAudioStream(_stream);
            _stream = null;
        }
        if (_self.IsAllocated) _self.Free();
    }
}

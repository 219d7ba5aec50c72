// Short synthesised sounds (no audio files to download); the audio starts on the first key or click.
"use strict";
/**
 * A single audio context is shared by the sound calls, and it has to be unlocked from a key or
 * click handler before they can be heard.
 */
const LudoSound = (() => {
  let context = null;
  let muted = false;

  function unlock() {
    if (!context && window.AudioContext) context = new AudioContext();
    // Browsers may create a context suspended, so unlock can be called on every gesture until it
    // runs.
    if (context && context.state === "suspended") context.resume();
  }

  function tone(frequency, duration, type = "sine", delay = 0, volume = 0.15) {
    // resume() finishes later, so a tone asked for right after unlock may be dropped, not queued.
    if (muted || !context || context.state !== "running") return;
    const start = context.currentTime + delay;
    const oscillator = context.createOscillator();
    const gain = context.createGain();
    oscillator.type = type;
    oscillator.frequency.setValueAtTime(frequency, start);
    gain.gain.setValueAtTime(volume, start);
    // An exponential ramp cannot reach zero, hence 0.001.
    gain.gain.exponentialRampToValueAtTime(0.001, start + duration);
    oscillator.connect(gain).connect(context.destination);
    oscillator.start(start);
    oscillator.stop(start + duration);
  }

  return {
    unlock,
    // Returns true when sound is now on.
    toggle() { muted = !muted; return !muted; },
    // Four clicks start at 0, 0.06, 0.12 and 0.18 s.
    roll() { for (let i = 0; i < 4; i++) tone(300 + Math.random() * 400, 0.05, "square", i * 0.06, 0.06); },
    move() { tone(660, 0.08, "triangle"); },
    capture() { tone(220, 0.25, "sawtooth", 0, 0.12); tone(160, 0.3, "sawtooth", 0.1, 0.1); },
    home() { tone(880, 0.12, "sine"); tone(1175, 0.18, "sine", 0.1); },
    turn() { tone(520, 0.1, "sine", 0, 0.1); },
    win() { [523, 659, 784, 1047].forEach((f, i) => tone(f, 0.25, "triangle", i * 0.14)); },
    lose() { [392, 330, 262].forEach((f, i) => tone(f, 0.3, "triangle", i * 0.18)); },
  };
})();

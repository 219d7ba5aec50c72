// Short tones made on the fly: no sound files to download.
(function () {
  "use strict";
  let context = null;

  function tone(frequency, duration, type, delay) {
    try {
      // Created by the first tone and then reused. The prefixed name serves older WebKit browsers.
      context = context || new (window.AudioContext || window.webkitAudioContext)();
      const start = context.currentTime + (delay || 0);
      const oscillator = context.createOscillator();
      const gain = context.createGain();
      oscillator.type = type;
      oscillator.frequency.setValueAtTime(frequency, start);
      // An exponential ramp needs a start above zero. Rising over 10 ms and fading out avoids
      // audible clicks.
      gain.gain.setValueAtTime(0.0001, start);
      gain.gain.exponentialRampToValueAtTime(0.25, start + 0.01);
      gain.gain.exponentialRampToValueAtTime(0.0001, start + duration);
      oscillator.connect(gain).connect(context.destination);
      oscillator.start(start);
      // Runs 20 ms past the fade, so the cut falls on near silence.
      oscillator.stop(start + duration + 0.02);
    } catch (error) {
      // No audio output: the game plays on silently.
    }
  }

  // feedback looks up right, wrong and late by the server's verdict, so renaming one silences it.
  window.MathSound = {
    right: () => { tone(660, 0.09, "sine"); tone(990, 0.12, "sine", 0.07); },
    wrong: () => tone(180, 0.22, "square"),
    late: () => tone(330, 0.18, "triangle"),
    tap: () => tone(520, 0.03, "sine"),
    end: () => { tone(523, 0.12, "sine"); tone(659, 0.12, "sine", 0.12); tone(784, 0.25, "sine", 0.24); },
  };
})();

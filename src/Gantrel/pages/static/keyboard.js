// The on-screen keyboard page. It draws the keys of the language the application sets, and reports
// each key as INPUT_RECEIVED: a typed character, or a key name of the browser's chord vocabulary
// ("Backspace", "Enter", "ArrowLeft", ...). The microphone key asks the application to start or
// finish dictation and shows what the application reports.
(() => {
  'use strict';

  const layouts = window.GantrelKeyboardLayouts;
  const bridge = window.GantrelBridge;
  const root = document.getElementById('keyboard');

  // How long a key stays lit after a press.
  const PRESS_FLASH_MS = 160;
  const DOUBLE_TAP_MS = 450;

  // Keyed by the key kinds of the layouts. pressKey looks up backspace, enter and the arrows here,
  // so a kind added to those cases needs an entry too, or its value would be undefined.
  const KEY_NAMES = {
    backspace: 'Backspace',
    enter: 'Enter',
    left: 'ArrowLeft',
    right: 'ArrowRight',
    up: 'ArrowUp',
    down: 'ArrowDown',
  };

  const LABELS = {
    backspace: '⌫',
    enter: '↵',
    left: '←',
    right: '→',
    up: '↑',
    down: '↓',
    shift: '⇧',
    symbols: '?123',
    letters: 'ABC',
    more: '=\\<',
    fewer: '?123',
    space: '',
  };

  const TITLES = {
    backspace: 'Backspace',
    enter: 'Enter',
    left: 'Left',
    right: 'Right',
    up: 'Up',
    down: 'Down',
    shift: 'Shift',
    space: 'Space',
    mic: 'Dictate',
  };

  const MIC_ICON = '<svg viewBox="0 0 24 24" aria-hidden="true"><path d="M12 14a3 3 0 0 0 3-3V5a3 3 0 0 0-6 0v6a3 3 0 0 0 3 3zm5-3a5 5 0 0 1-10 0H5a7 7 0 0 0 6 6.92V21h2v-3.08A7 7 0 0 0 19 11h-2z"/></svg>';

  // Everything the keys show is drawn from this object, so a change to it becomes visible only at
  // the next render().
  const state = {
    language: null,         // until the application says; drawn as 'en' meanwhile
    page: 'letters',        // 'letters', 'symbols' or 'moreSymbols'
    shift: 'off',           // 'off', 'once' or 'locked'
    lastShiftTap: 0,
    deadKey: null,          // the accent waiting for its letter
    voice: 'disabled',      // 'disabled', 'enabled' or 'listening'
  };

  const send = (type, fields) => bridge.send(type, fields);

  const sendInput = (value) => send('INPUT_RECEIVED', { value });

  const shifted = (char) => {
    if (state.shift === 'off') {
      return char;
    }
    // Letters whose capital is more than one character (ß) keep their form.
    const upper = char.toUpperCase();
    // 'é' gives 'É' and is used; 'ß' gives 'SS', two characters, and stays 'ß'. Digits and signs
    // come back unchanged.
    return upper.length === 1 ? upper : char;
  };

  const currentRows = () => {
    if (state.page === 'symbols') {
      return layouts.symbols;
    }
    if (state.page === 'moreSymbols') {
      return layouts.moreSymbols;
    }
    return layouts.letters(state.language ?? 'en');
  };

  // The key at a place flashes, also when the press redrew the keys (shift released, page changed).
  const flash = (place) => {
    // The key is looked up by its place, such as "1-3" (second row, fourth key), because render()
    // replaces all the buttons and a reference kept from the click could point to a detached one.
    const element = root.querySelector(`[data-place="${place}"]`);
    if (!element) {
      return;
    }
    element.classList.add('pressed');
    setTimeout(() => {
      // Looked up again, since a redraw during the delay may have put another button here, or
      // none.
      const current = root.querySelector(`[data-place="${place}"]`);
      current?.classList.remove('pressed');
    }, PRESS_FLASH_MS);
  };

  // A letter after a dead key gets its accent when one exists; otherwise the accent is typed as is.
  const typeCharacter = (char) => {
    if (state.deadKey !== null) {
      const accent = state.deadKey;
      state.deadKey = null;
      // The accent's combining mark goes after the letter and NFC joins the two where Unicode has
      // a single character. With ´ waiting, 'e' becomes 'é', length 1, and is sent alone; 'q'
      // stays two units long, so '´' and then 'q' are sent.
      const composed = (char + layouts.deadKeyMarks[accent]).normalize('NFC');
      if (composed.length === 1) {
        sendInput(composed);
        return;
      }
      sendInput(accent);
      // Space after a dead key types the bare accent and is itself used up.
      if (char === ' ') {
        return;
      }
    }
    sendInput(char);
  };

  const releaseShiftOnce = () => {
    if (state.shift === 'once') {
      state.shift = 'off';
      render();
    }
  };

  const pressShift = () => {
    const now = Date.now();
    if (state.shift === 'off') {
      state.shift = 'once';
    } else if (state.shift === 'once') {
      // A second tap soon after the first locks the capitals.
      state.shift = now - state.lastShiftTap <= DOUBLE_TAP_MS ? 'locked' : 'off';
    } else {
      state.shift = 'off';
    }
    state.lastShiftTap = now;
  };

  const pressMic = () => {
    if (state.voice === 'enabled') {
      // Shown as listening at once, without waiting for the application's report. Finishing works
      // the other way: the state stays 'listening' until VOICE_RECOGNITION_FINISHED or another
      // voice message arrives.
      state.voice = 'listening';
      send('VOICE_RECOGNITION_START_REQUESTED');
    } else if (state.voice === 'listening') {
      send('VOICE_RECOGNITION_FINISH_REQUESTED');
    }
  };

  const press = (key, place) => {
    // The key acts first, as it may redraw the keyboard; a flash set before that would vanish with
    // the old button.
    pressKey(key);
    flash(place);
  };

  const pressKey = (key) => {
    switch (key.kind) {
      case 'char':
        // The capital is taken before a single shift is released. On the symbol pages that shift
        // is kept, and still applies to the first character typed back on the letters page.
        typeCharacter(shifted(key.char));
        if (state.page === 'letters') {
          releaseShiftOnce();
        }
        return;
      case 'dead':
        if (state.deadKey === key.char) {
          // Twice in a row types the accent itself.
          state.deadKey = null;
          sendInput(key.char);
        } else {
          // A different accent already waiting is typed as is, and the new one takes its place.
          // Shift is not released here, so shift, ´ and e give 'É'.
          if (state.deadKey !== null) {
            sendInput(state.deadKey);
          }
          state.deadKey = key.char;
        }
        render();
        return;
      case 'space':
        typeCharacter(' ');
        render();
        return;
      case 'backspace':
        // With an accent waiting, backspace only cancels it; nothing has been sent yet that the
        // application could delete.
        if (state.deadKey !== null) {
          state.deadKey = null;
          render();
          return;
        }
        sendInput(KEY_NAMES[key.kind]);
        return;
      case 'enter':
      case 'left':
      case 'right':
      case 'up':
      case 'down':
        sendInput(KEY_NAMES[key.kind]);
        return;
      case 'shift':
        pressShift();
        break;
      case 'symbols':
      case 'fewer':
        state.page = 'symbols';
        break;
      case 'more':
        state.page = 'moreSymbols';
        break;
      case 'letters':
        state.page = 'letters';
        break;
      case 'mic':
        pressMic();
        break;
      default:
        return;
    }
    render();
  };

  const keyElement = (key, place) => {
    const element = document.createElement('button');
    element.type = 'button';
    element.className = 'key';
    // Widths are shares of the row's spare room, so a key of 1.6 grows 1.6 times as much as a key
    // of 1.
    element.style.flexGrow = String(key.width);
    element.dataset.kind = key.kind;
    element.dataset.place = place;
    if (key.kind === 'char' || key.kind === 'dead') {
      // The label goes through the same shifted() as the press, so the key shows what it will
      // type; data-key keeps the unshifted character.
      const label = key.kind === 'char' && state.page === 'letters' ? shifted(key.char) : key.char;
      element.textContent = label;
      element.dataset.key = key.char;
      if (key.kind === 'dead') {
        element.classList.add('special');
        element.title = 'Accent';
        if (state.deadKey === key.char) {
          element.classList.add('dead-pending');
        }
      }
    } else if (key.kind === 'gap') {
      element.classList.add('spacer');
      element.tabIndex = -1;
      element.setAttribute('aria-hidden', 'true');
      // Returns before the click listener is added, so a gap never reaches press().
      return element;
    } else if (key.kind === 'mic') {
      element.classList.add('special', 'mic');
      element.innerHTML = MIC_ICON;
      element.dataset.key = 'mic';
      element.title = TITLES.mic;
      element.disabled = state.voice === 'disabled';
      element.classList.toggle('listening', state.voice === 'listening');
      element.dataset.state = state.voice;
    } else {
      // The ?? keeps the empty label of the space key, where || would print the word "space".
      element.textContent = LABELS[key.kind] ?? key.kind;
      element.dataset.key = key.kind;
      element.title = TITLES[key.kind] ?? element.textContent;
      element.classList.add(key.kind === 'enter' || key.kind === 'space' ? 'action' : 'special');
      if (key.kind === 'space') {
        element.classList.remove('action');
      }
      if (key.kind === 'shift') {
        element.classList.toggle('latched', state.shift === 'once');
        element.classList.toggle('locked', state.shift === 'locked');
        element.dataset.state = state.shift;
      }
    }
    element.addEventListener('click', () => press(key, place));
    return element;
  };

  // A function declaration, so it is hoisted and the handlers above can call it. It rebuilds every
  // key from the state.
  function render() {
    root.replaceChildren(...currentRows().map((keys, rowIndex) => {
      const row = document.createElement('div');
      row.className = 'row';
      row.append(...keys.map((key, keyIndex) => keyElement(key, `${rowIndex}-${keyIndex}`)));
      return row;
    }));
    root.dataset.language = state.language ?? '';
    root.dataset.page = state.page;
    root.dataset.shift = state.shift;
    root.dataset.voice = state.voice;
    root.dataset.dead = state.deadKey ?? '';
  }

  const setVoice = (voice) => {
    state.voice = voice;
    render();
  };

  bridge.on('SET_LANGUAGE', (message) => {
    // A missing or unknown code falls back to English.
    state.language = layouts.codes.includes(message.value) ? message.value : 'en';
    document.documentElement.lang = state.language;
    state.page = 'letters';
    state.shift = 'off';
    // A waiting accent is dropped unsent, or it would land on the first letter of the new
    // language. The voice state is kept.
    state.deadKey = null;
    render();
  });
  bridge.on('VOICE_RECOGNITION_ENABLED', () => setVoice('enabled'));
  bridge.on('VOICE_RECOGNITION_DISABLED', () => setVoice('disabled'));
  bridge.on('VOICE_RECOGNITION_STARTED', () => setVoice('listening'));
  // Back to the ready state, unless voice was switched off meanwhile.
  bridge.on('VOICE_RECOGNITION_FINISHED', () => setVoice(state.voice === 'disabled' ? 'disabled' : 'enabled'));

  render();
  // Sent last, when the listeners are in place and the keys are drawn, so that messages sent in
  // answer find their handlers.
  send('KEYBOARD_INITIALIZED');
})();

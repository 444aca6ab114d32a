// How to use the browser with the devices at hand, the pointer choice and the keyboard shortcuts.
// The device part follows the application's "INPUT_DEVICES_CHANGED" notices while the page is open.
(() => {
  'use strict';
  const { h } = GantrelPages;
  const ANSWER_TIMEOUT_MS = 10000;
  const GAZE = 'GAZE_POINTER';
  const CONTROLLER = 'CONTROLLER_POINTER';
  const KEYBOARD = 'HARDWARE_KEYBOARD';
  const POINTERS = [GAZE, CONTROLLER];
  const DEVICE_NAMES = { [GAZE]: 'Head gaze', [CONTROLLER]: 'Controller', [KEYBOARD]: 'Keyboard' };
  // A type without an entry is shown under its own identifier, so a device unknown to this page
  // still appears in the list.
  const deviceName = (type) => DEVICE_NAMES[type] || String(type);

  // What each step is with the active pointer; a connected keyboard adds its own way.
  const instructions = ({ connectedInputDevices, activePointer }) => {
    // The keyboard adds sentences to the steps for the active pointer, except for "Type", where it
    // replaces the text. Any active pointer other than the controller gets the head gaze wording.
    const keyboard = connectedInputDevices.includes(KEYBOARD);
    const controller = activePointer === CONTROLLER;
    return [
      ['Point', controller
        ? 'Aim the controller. Its ray and cursor show what you point at.'
        : 'Turn your head. The dot in the middle of your view is the pointer.'],
      ['Click', (controller
        ? 'Press the trigger, or click the touchpad.'
        : 'Press the button on your headset.') + (keyboard ? ' On the keyboard: Shift and Enter.' : '')],
      ['Scroll', (controller
        ? 'Slide your thumb up or down on the touchpad. Flick it to scroll far.'
        : 'Point at the page and use the arrow keys.') + (keyboard ? ' Ctrl Up and Ctrl Down go to the top and the bottom.' : '')],
      ['Type', keyboard
        ? 'Select a text field and type on your keyboard.'
        : 'Select a text field: a keyboard appears below the window. Point at its keys and click them.'],
      ['Go back', (controller
        ? 'Press the Back button of the controller, or select the back arrow beside the address bar.'
        : 'Select the back arrow beside the address bar.') + (keyboard ? ' On the keyboard: Ctrl [.' : '')],
    ];
  };

  // Gives the rest of the page a value it can use unchecked: an array of strings and a non-empty
  // pointer name. Null or a malformed value becomes head gaze as the only device and the active
  // pointer. An empty device array is kept as it is, which leaves both pointer buttons disabled.
  const normalised = (value) => ({
    connectedInputDevices: value && Array.isArray(value.connectedInputDevices) ? value.connectedInputDevices.map(String) : [GAZE],
    activePointer: value && typeof value.activePointer === 'string' && value.activePointer !== '' ? value.activePointer : GAZE,
  });

  GantrelPages.register('help', {
    title: 'Help',
    render(root, params, page) {
      const usingHeading = h('h2', { id: 'using-heading', text: 'Using Gantrel' });
      const steps = h('dl', { className: 'steps', id: 'steps' });
      const pointerButtons = h('div', { className: 'choice', id: 'pointer-choice', role: 'group', 'aria-label': 'Pointer' });
      const pointerNote = h('p', { className: 'note', id: 'pointer-note' });
      const devices = h('ul', { className: 'devices', id: 'devices' });
      const shortcuts = h('tbody', { id: 'shortcuts' });
      const shortcutsStatus = h('p', { className: 'status', role: 'status', text: 'Loading the shortcuts…' });

      // The state last drawn. The click handler compares against it to tell whether a choice
      // changes anything.
      let state = normalised(null);
      // Redraws every part that depends on the devices from one value, whether it comes from the
      // defaults, an answer or a notice. The state is replaced first because all the lines below
      // read it.
      const show = (value) => {
        state = normalised(value);
        usingHeading.textContent = state.activePointer === CONTROLLER ? 'Using Gantrel with the controller' : 'Using Gantrel with your head';
        steps.replaceChildren(...instructions(state).flatMap(([what, how]) => [h('dt', { text: what }), h('dd', { text: how })]));
        // The buttons are rebuilt each time, so pressed and disabled always match the state just
        // stored. A pointer that is not connected stays visible but cannot be chosen: with the
        // default state, "Head gaze" is pressed and "Controller" is disabled. The click handler is
        // declared further down, which works because it is looked up only when a click happens.
        pointerButtons.replaceChildren(...POINTERS.map((type) => {
          const connected = state.connectedInputDevices.includes(type);
          const active = state.activePointer === type;
          return h('button', {
            type: 'button',
            className: active ? 'chosen' : null,
            dataset: { pointer: type },
            'aria-pressed': active ? 'true' : 'false',
            disabled: !connected,
            on: { click: () => choose(type) },
          }, deviceName(type));
        }));
        pointerNote.textContent = state.connectedInputDevices.includes(CONTROLLER)
          ? 'Choose what moves the pointer.'
          : 'Connect a controller to point with it instead of your head.';
        devices.replaceChildren(...state.connectedInputDevices.map((type) =>
          h('li', { dataset: { device: type } }, deviceName(type),
            type === state.activePointer ? [' ', h('span', { className: 'tag', text: 'active pointer' })] : null)));
      };

      // A failed request is only logged, and whatever was drawn last stays on the page.
      const refresh = () => GantrelBridge.request('INPUT_DEVICES_REQUEST', {}, { timeout: ANSWER_TIMEOUT_MS }).then((answer) => {
        if (page.isCurrent()) {
          show(answer && answer.value);
        }
      }, (error) => console.error(error));

      // Nothing is marked as chosen here. The buttons change only when a notice or the answer to
      // the refresh reports the active pointer, so they show what the application has reported and
      // not merely what was clicked.
      const choose = (type) => {
        if (type === state.activePointer) {
          return;
        }
        GantrelBridge.send('SET_ACTIVE_POINTER', { value: type });
        // The notice of the change follows; asking as well keeps the buttons right if it does not.
        refresh();
      };

      // What the registration returns is handed to the page's leave handling, so that the listener
      // ends with the page. It is set up before the first request, so a change in between is not
      // missed.
      page.onLeave(GantrelBridge.on('INPUT_DEVICES_CHANGED', (message) => show(message.value)));

      root.append(
        h('header', { className: 'page-header' }, h('h1', { text: 'Help' })),
        h('section', { className: 'card' }, usingHeading, steps),
        h('section', { className: 'card' }, h('h2', { text: 'Pointer' }), pointerNote, pointerButtons),
        h('section', { className: 'card' }, h('h2', { text: 'Connected devices' }), devices),
        h('section', { className: 'card' },
          h('h2', { text: 'Keyboard shortcuts' }),
          h('p', { className: 'note', text: 'With a keyboard connected to your headset:' }),
          h('table', { className: 'shortcuts' },
            h('thead', null, h('tr', null, h('th', { scope: 'col', text: 'Command' }), h('th', { scope: 'col', text: 'Shortcut' }))),
            shortcuts),
          shortcutsStatus));

      // Draws the head gaze defaults at once, so the page has instructions while the request is
      // under way and keeps them if it fails.
      show(null);
      refresh();
      GantrelBridge.request('KEY_COMMANDS_REQUEST', {}, { timeout: ANSWER_TIMEOUT_MS }).then((answer) => {
        if (!page.isCurrent()) {
          return;
        }
        // An answer without an array counts as no commands: the table stays empty and the loading
        // text is hidden all the same.
        const commands = answer && Array.isArray(answer.value) ? answer.value : [];
        shortcuts.replaceChildren(...commands.map((command) =>
          h('tr', null, h('td', { text: command.name }), h('td', null, h('kbd', { text: command.displayShortcut })))));
        shortcutsStatus.classList.add('hidden');
      }, (error) => {
        // The status line still shows the loading text at this point, so it is replaced instead of
        // hidden.
        console.error(error);
        if (page.isCurrent()) {
          shortcutsStatus.textContent = 'The shortcuts could not be loaded.';
        }
      });
    },
  });
})();

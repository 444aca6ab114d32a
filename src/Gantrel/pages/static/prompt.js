// The browser's own prompts over a page: JavaScript dialogs, dropdown lists, the file panel, sign-in,
// permission questions, pickers and tooltips. The browser calls window.__gantrelPrompt; answers go
// back through the page's binding. Text that came from a web page is only ever set as text.
(() => {
  'use strict';
  // Everything sent to the browser goes through here as one JSON string. Two shapes leave this
  // script: { id, answer }, which ends a prompt, and { id, request }, which asks something while
  // the prompt stays open.
  const post = (message) => window.__gantrelOverlayPost(JSON.stringify(message));
  const backdrop = document.getElementById('backdrop');
  const panel = document.getElementById('panel');
  const tooltip = document.getElementById('tooltip');
  // Null means that no prompt is open. The key and backdrop listeners, answer and the tooltip all
  // go by this one variable, so reset and answer are the places that change it.
  let current = null; // { id, kind, onKey(event) -> handled, onBackdrop() }
  // Prompt id to the resolve function of the promise that ask returned. reply takes the entry out
  // when the browser's reply comes in.
  const replies = new Map();

  const element = (tag, className, text) => {
    const node = document.createElement(tag);
    if (className) {
      node.className = className;
    }
    if (text !== undefined && text !== null) {
      node.textContent = String(text);
    }
    return node;
  };
  const button = (text, className, onClick) => {
    const node = element('button', className, text);
    node.type = 'button';
    node.addEventListener('click', onClick);
    return node;
  };

  // Closes the open prompt and sends its result. With nothing open it does nothing, so a second
  // click or key after the first answer sends no second message. The id is read before current is
  // cleared, as the message still needs it.
  const answer = (value) => {
    if (!current) {
      return;
    }
    const id = current.id;
    current = null;
    panel.hidden = true;
    backdrop.hidden = true;
    post({ id, answer: value });
  };
  // Sends a question under the open prompt's id and waits for window.__gantrelPrompt.reply with
  // the same id. A prompt must be open, since the id is read from current.
  const ask = (request) => new Promise((resolve) => {
    replies.set(current.id, resolve);
    post({ id: current.id, request });
  });

  // Each prompt begins here: it empties the one shared panel, drops classes and inline sizes left
  // by the prompt before, shows the panel and makes a new current. The returned object is current
  // itself, so a caller that sets onKey or onBackdrop on it changes what the document's listeners
  // call.
  const reset = (id, kind, { dim, centred }) => {
    tooltip.hidden = true;
    panel.replaceChildren();
    panel.className = centred ? 'centred' : '';
    panel.removeAttribute('style');
    backdrop.className = dim ? 'dim' : '';
    backdrop.hidden = false;
    panel.hidden = false;
    // Until a prompt sets its own handlers, keys count as not handled and a click on the backdrop
    // does nothing. Of the prompts here only the dropdown list sets onBackdrop; the others stay
    // open when the backdrop is clicked.
    current = { id, kind, onKey: () => false, onBackdrop: () => {} };
    return current;
  };

  // alert, confirm, prompt, beforeunload.
  const showDialog = (id, details) => {
    const state = reset(id, 'dialog', { dim: true, centred: true });
    const heading = details.type === 'beforeunload'
      ? 'Leave this page?'
      : details.origin ? `${details.origin} says` : 'This page says';
    panel.append(element('div', 'origin', heading));
    // For beforeunload the wording is fixed, and any message in details is left out.
    if (details.type === 'beforeunload') {
      panel.append(element('div', 'message', 'Changes you made may not be saved.'));
    } else if (details.message) {
      panel.append(element('div', 'message', details.message));
    }
    let field = null;
    if (details.type === 'prompt') {
      field = element('input', 'text');
      field.type = 'text';
      field.value = details.defaultPrompt || '';
      field.setAttribute('aria-label', 'Answer');
      panel.append(field);
    }
    let stop = null;
    if (details.offerStop) {
      const label = element('label', 'check');
      stop = element('input');
      stop.type = 'checkbox';
      label.append(stop, element('span', null, "Stop this page's dialogs"));
      panel.append(label);
    }
    // text is null unless the dialog is a prompt, which keeps "no field" apart from an empty
    // answer. stop is false when the checkbox was not offered.
    const finish = (accept) => answer({ accept, text: field ? field.value : null, stop: !!(stop && stop.checked) });
    const buttons = element('div', 'buttons');
    // Made before the Cancel button but appended after it, so it stands last in the row while
    // still being at hand for the focus call below.
    const ok = button(details.type === 'beforeunload' ? 'Leave' : 'OK', 'default', () => finish(true));
    if (details.type !== 'alert') {
      buttons.append(button(details.type === 'beforeunload' ? 'Stay' : 'Cancel', '', () => finish(false)));
    }
    buttons.append(ok);
    panel.append(buttons);
    state.onKey = (event) => {
      // Enter on a focused button is left to the browser, which turns it into a click on that
      // button. Without this test, Enter on Cancel would accept the dialog.
      if (event.key === 'Enter' && !(event.target instanceof HTMLButtonElement)) {
        finish(true);
        return true;
      }
      if (event.key === 'Escape') {
        // An alert has no Cancel button, so Escape counts as OK there; for the other types it
        // counts as a refusal.
        finish(details.type === 'alert');
        return true;
      }
      return false;
    };
    (field || ok).focus();
    if (field) {
      field.select();
    }
  };

  // A dropdown's list, next to the field that opened it.
  const showList = (id, details) => {
    const state = reset(id, 'select', { dim: false, centred: false });
    panel.className = 'list';
    panel.setAttribute('role', 'listbox');
    const rows = [];
    for (const option of details.options) {
      if (option.groupStart !== undefined && option.groupStart !== null) {
        panel.append(element('div', 'group', option.groupStart));
      }
      const row = element('div', 'option', option.label);
      if (option.inGroup) {
        row.classList.add('in-group');
      }
      if (option.disabled) {
        row.classList.add('disabled');
      }
      if (option.index === details.selected) {
        row.classList.add('selected');
      }
      // The option's own index is kept apart from its place among the rows, because answers carry
      // option.index.
      row.dataset.index = String(option.index);
      panel.append(row);
      rows.push({ row, option });
    }
    // Keyboard movement counts positions in this shorter list, so disabled options are skipped.
    // With options 0 to 3 and option 1 disabled, position 1 here is the option with index 2.
    const enabled = rows.filter((r) => !r.option.disabled);
    // This is -1 when the selected option is disabled or not in the list; the first mark further
    // down then starts at position 0.
    let active = enabled.findIndex((r) => r.option.index === details.selected);
    // Moves the highlight without picking. Positions outside the list are clamped to its ends, so
    // callers can pass active - 1 or active + 8 unchecked: with 5 enabled options, 3 + 8 ends at
    // position 4.
    const mark = (position) => {
      if (enabled.length === 0) {
        return;
      }
      active = Math.max(0, Math.min(enabled.length - 1, position));
      for (const r of rows) {
        r.row.classList.toggle('active', r === enabled[active]);
      }
      enabled[active].row.scrollIntoView({ block: 'nearest' });
    };
    const pick = (index) => answer({ index });
    panel.addEventListener('mousemove', (event) => {
      const row = event.target.closest('.option');
      const position = enabled.findIndex((r) => r.row === row);
      if (position >= 0 && position !== active) {
        mark(position);
      }
    });
    panel.addEventListener('click', (event) => {
      const row = event.target.closest('.option');
      const entry = rows.find((r) => r.row === row);
      if (entry && !entry.option.disabled) {
        pick(entry.option.index);
      }
    });
    // Under the field when it fits, else over it, else wherever is larger; never off the view.
    const rect = details.rect;
    const below = window.innerHeight - (rect.y + rect.height) - 4;
    const above = rect.y - 4;
    // Every row is 48 pixels; the panel adds its padding and border.
    const wanted = Math.min(panel.children.length * 48 + 12, window.innerHeight - 8);
    // Example: in a view 1000 high, a field at y 900 with height 40 has 56 below and 896 above.
    // Ten options want 492, so the list goes above the field, 492 high, with its top at 408.
    const under = below >= wanted || below >= above;
    // When the chosen side has less room than the list wants, the list is cut to that room; 48
    // keeps at least one row's height.
    const height = Math.max(48, Math.min(wanted, under ? below : above));
    panel.style.minWidth = `${Math.min(rect.width, window.innerWidth)}px`;
    panel.style.maxWidth = `${window.innerWidth}px`;
    panel.style.width = 'max-content';
    panel.style.top = `${under ? rect.y + rect.height : rect.y - height}px`;
    panel.style.height = `${height}px`;
    // The panel's real width is known only after the width styles above are set, so it is measured
    // here and the list is then pushed left until its right edge fits.
    panel.style.left = `${Math.max(0, Math.min(rect.x, window.innerWidth - panel.getBoundingClientRect().width))}px`;
    // Runs after the height is set, so that scrolling the active row into view works against the
    // list's final size.
    mark(active < 0 ? 0 : active);
    state.onBackdrop = () => answer({ cancel: true });
    // Typing the start of an option's label goes to it, as in the page's own list.
    let typed = '';
    let typedAt = 0;
    // Letters typed no more than a second apart build up one search text; a longer pause starts a
    // new one. The search goes once round the enabled options and leaves the highlight alone when
    // nothing matches.
    const typeAhead = (character) => {
      const now = performance.now();
      typed = now - typedAt > 1000 ? character : typed + character;
      typedAt = now;
      // This is the search text in lower case; it hides the outer wanted, which is a height.
      const wanted = typed.toLocaleLowerCase();
      // A single letter looks past the active option, so the same letter after a pause goes on to
      // the next match. A longer text starts at the active option itself: with Spain active among
      // Spain, Sweden and Switzerland, "s" goes to Sweden and a quick "w" stays there.
      const from = typed.length === 1 ? active + 1 : active;
      for (let i = 0; i < enabled.length; i++) {
        const position = (from + i) % enabled.length;
        if (String(enabled[position].option.label).toLocaleLowerCase().startsWith(wanted)) {
          mark(position);
          return;
        }
      }
    };
    state.onKey = (event) => {
      // Named keys such as "Enter" have more than one character and go to the switch below. Space
      // is kept out because it picks the active option, and combinations with Ctrl, Alt or Meta
      // are not typing.
      if (event.key.length === 1 && event.key !== ' ' && !event.ctrlKey && !event.altKey && !event.metaKey) {
        typeAhead(event.key);
        return true;
      }
      switch (event.key) {
        case 'ArrowDown': mark(active + 1); return true;
        case 'ArrowUp': mark(active - 1); return true;
        case 'Home': mark(0); return true;
        case 'End': mark(enabled.length - 1); return true;
        case 'PageDown': mark(active + 8); return true;
        case 'PageUp': mark(active - 8); return true;
        case 'Enter':
        case ' ':
          if (enabled[active]) {
            pick(enabled[active].option.index);
          }
          return true;
        case 'Escape':
        case 'Tab':
          answer({ cancel: true });
          return true;
        default:
          return false;
      }
    };
  };

  // The file panel: the user's folders, into folders and back, files picked.
  const showFiles = (id, details) => {
    const state = reset(id, 'file', { dim: true, centred: true });
    panel.classList.add('tall');
    panel.append(element('div', 'origin', details.multiple ? 'Choose files' : 'Choose a file'));
    const places = element('div', 'places');
    const folder = element('div', 'folder');
    const entries = element('div', 'entries');
    entries.setAttribute('role', 'listbox');
    const chosenLine = element('div', 'folder', 'Nothing chosen');
    // The handler names chosen, which is declared further down. That works because it runs only on
    // a click, after showFiles has set everything up.
    const ok = button('Open', 'default', () => {
      if (chosen.size > 0) {
        answer({ files: [...chosen] });
      }
    });
    ok.disabled = true;
    // Full paths, in the order they were chosen. The set is not emptied when another folder opens,
    // so with details.multiple one answer can hold files from several folders.
    const chosen = new Set();
    let shown = [];
    let active = -1;
    // Brings the button, the line of chosen names and the row classes into step with chosen, shown
    // and active. It has to be called after a change to any of these, as nothing else redraws
    // them.
    const update = () => {
      ok.disabled = chosen.size === 0;
      chosenLine.textContent = chosen.size === 0
        ? 'Nothing chosen'
        : [...chosen].map((path) => path.split('/').pop()).join(', ');
      shown.forEach((entry, i) => {
        entry.row.classList.toggle('chosen', chosen.has(entry.path));
        entry.row.classList.toggle('active', i === active);
      });
    };
    // Choosing a chosen file again takes it out. When only one file is allowed, a new choice
    // replaces the old one.
    const toggle = (entry) => {
      if (chosen.has(entry.path)) {
        chosen.delete(entry.path);
      } else {
        if (!details.multiple) {
          chosen.clear();
        }
        chosen.add(entry.path);
      }
      update();
    };
    const open = async (path) => {
      const listing = await ask({ list: path });
      // The user may have closed the panel, or another prompt may have opened, while the listing
      // was on its way. The id tells them apart, and a late listing is dropped before it touches
      // the panel.
      if (!current || current.id !== id) {
        return;
      }
      // On an error the rows of the folder shown before stay in place, so the user can still go
      // elsewhere from them.
      if (listing.error) {
        folder.textContent = listing.error;
        return;
      }
      folder.textContent = listing.path;
      entries.replaceChildren();
      shown = [];
      active = -1;
      const add = (name, entryPath, dir) => {
        const row = element('div', `entry ${dir ? 'dir' : 'file'}`, name);
        const entry = { row, path: entryPath, dir };
        row.addEventListener('click', () => {
          active = shown.indexOf(entry);
          if (dir) {
            open(entryPath);
          } else {
            toggle(entry);
          }
        });
        entries.append(row);
        shown.push(entry);
      };
      if (listing.parent) {
        add('..', listing.parent, true);
        // The parent's row is added before the entries, so it is at position 0, where the
        // Backspace key looks for it.
        shown[0].row.classList.add('up');
      }
      for (const entry of listing.entries) {
        add(entry.name, entry.path, entry.dir);
      }
      update();
    };
    for (const place of details.places) {
      places.append(button(place.name, '', () => open(place.path)));
    }
    const buttons = element('div', 'buttons');
    buttons.append(button('Cancel', '', () => answer({ cancel: true })), ok);
    panel.append(places, folder, entries, chosenLine, buttons);
    state.onKey = (event) => {
      switch (event.key) {
        // In an empty folder active stays at -1 here, so shown[active] is undefined and the
        // optional chaining skips the scroll.
        case 'ArrowDown': active = Math.min(shown.length - 1, active + 1); update(); shown[active]?.row.scrollIntoView({ block: 'nearest' }); return true;
        case 'ArrowUp': active = Math.max(0, active - 1); update(); shown[active]?.row.scrollIntoView({ block: 'nearest' }); return true;
        case ' ':
          if (shown[active] && !shown[active].dir) {
            toggle(shown[active]);
          }
          return true;
        case 'Enter':
          if (shown[active] && shown[active].dir) {
            open(shown[active].path);
          } else if (shown[active] && !chosen.has(shown[active].path)) {
            toggle(shown[active]);
          } else if (chosen.size > 0) {
            answer({ files: [...chosen] });
          }
          return true;
        case 'Backspace':
          if (shown[0] && shown[0].row.textContent === '..') {
            open(shown[0].path);
          }
          return true;
        case 'Escape': answer({ cancel: true }); return true;
        default: return false;
      }
    };
    if (details.places.length > 0) {
      open(details.places[0].path);
    }
  };

  // Sign-in for a site (or a proxy) that asks for a user name and password.
  const showSignIn = (id, details) => {
    const state = reset(id, 'auth', { dim: true, centred: true });
    panel.append(element('div', 'origin', details.proxy ? `The proxy ${details.host} asks you to sign in` : `Sign in to ${details.host}`));
    if (details.realm) {
      panel.append(element('div', 'message', `It says: ${details.realm}`));
    }
    if (!details.secure) {
      panel.append(element('div', 'message', 'Your sign-in would be sent over a connection that is not private.'));
    }
    const user = element('input', 'text');
    user.type = 'text';
    user.setAttribute('aria-label', 'User name');
    user.placeholder = 'User name';
    const password = element('input', 'text');
    password.type = 'password';
    password.setAttribute('aria-label', 'Password');
    password.placeholder = 'Password';
    // A refusal carries only accept: false, so whatever was typed into the two fields is not sent.
    const finish = (accept) => answer(accept ? { accept, user: user.value, password: password.value } : { accept });
    const buttons = element('div', 'buttons');
    buttons.append(button('Cancel', '', () => finish(false)), button('Sign in', 'default', () => finish(true)));
    panel.append(user, password, buttons);
    state.onKey = (event) => {
      if (event.key === 'Enter' && !(event.target instanceof HTMLButtonElement)) {
        // Enter in the user name field moves on to the password; from the password field it sends
        // the sign-in. On a button the test above leaves it to the browser's click.
        if (event.target === user) {
          password.focus();
        } else {
          finish(true);
        }
        return true;
      }
      if (event.key === 'Escape') {
        finish(false);
        return true;
      }
      return false;
    };
    user.focus();
  };

  // A site asks for a permission.
  const showPermission = (id, details) => {
    const state = reset(id, 'permission', { dim: true, centred: true });
    panel.append(element('div', 'origin', `${details.origin} wants to ${details.what}`));
    const buttons = element('div', 'buttons');
    buttons.append(button('Block', '', () => answer({ allow: false })), button('Allow', 'default', () => answer({ allow: true })));
    panel.append(buttons);
    // Escape counts as Block. Enter is not handled here, so it presses whichever button has the
    // focus.
    state.onKey = (event) => {
      if (event.key === 'Escape') {
        answer({ allow: false });
        return true;
      }
      return false;
    };
    buttons.lastChild.focus();
  };

  // Pickers. Dates are worked out in UTC, so that no time zone moves a day.
  const pad = (n, width = 2) => String(n).padStart(width, '0');
  const isoDate = (d) => `${pad(d.getUTCFullYear(), 4)}-${pad(d.getUTCMonth() + 1)}-${pad(d.getUTCDate())}`;
  // Reads the leading year, month and day and ignores what follows; text of another form gives
  // null. A day past the end of its month rolls over: 2024-02-31 becomes 2 March.
  const parseDate = (text) => {
    const m = /^(\d{4,})-(\d{2})-(\d{2})/.exec(text || '');
    return m ? new Date(Date.UTC(+m[1], +m[2] - 1, +m[3])) : null;
  };
  const isoWeek = (d) => {
    const t = new Date(Date.UTC(d.getUTCFullYear(), d.getUTCMonth(), d.getUTCDate()));
    const day = (t.getUTCDay() + 6) % 7;
    // Moves to the Thursday of the same Monday-first week, since an ISO week belongs to the year
    // that holds its Thursday. Friday 2021-01-01 has day 4 and moves to 2020-12-31, so its year is
    // 2020.
    t.setUTCDate(t.getUTCDate() - day + 3);
    // This is 4 January, a day that ISO numbering always puts in week 1, whatever weekday it falls
    // on.
    const firstThursday = new Date(Date.UTC(t.getUTCFullYear(), 0, 4));
    // For 2020-12-31 the difference is 362 days and 4 January 2020 is a Saturday, 5 days after
    // Monday: (362 - 3 + 5) / 7 is 52, and the result is 2020-W53.
    const week = 1 + Math.round(((t - firstThursday) / 86400000 - 3 + ((firstThursday.getUTCDay() + 6) % 7)) / 7);
    return `${pad(t.getUTCFullYear(), 4)}-W${pad(week)}`;
  };
  const weekStart = (text) => {
    const m = /^(\d{4,})-W(\d{2})$/.exec(text || '');
    if (!m) {
      return null;
    }
    const jan4 = new Date(Date.UTC(+m[1], 0, 4));
    const monday = new Date(jan4);
    // Goes back to the Monday of week 1, then forward by whole weeks. For 2020-W53 that is 4 - 5 +
    // 364, day 363 of the year, which is Monday 28 December 2020.
    monday.setUTCDate(jan4.getUTCDate() - ((jan4.getUTCDay() + 6) % 7) + (+m[2] - 1) * 7);
    return monday;
  };
  const MONTHS = ['January', 'February', 'March', 'April', 'May', 'June', 'July', 'August', 'September', 'October', 'November', 'December'];
  // The user's local calendar day, held as midnight UTC like the other dates here, so that the UTC
  // getters read back the local day.
  const today = () => {
    const now = new Date();
    return new Date(Date.UTC(now.getFullYear(), now.getMonth(), now.getDate()));
  };

  // A month of days; a click on a day calls onPick with it. Arrows move the chosen day.
  const calendar = (initial, onPick) => {
    const node = element('div');
    let chosen = initial;
    // Always the first of a month. Stepping a month from there cannot skip one, as it could from
    // the 31st, and a step past December or January changes the year.
    let shown = new Date(Date.UTC((initial || today()).getUTCFullYear(), (initial || today()).getUTCMonth(), 1));
    const render = () => {
      const row = element('div', 'month-row');
      const title = element('div', 'origin', `${MONTHS[shown.getUTCMonth()]} ${shown.getUTCFullYear()}`);
      row.append(
        button('‹', '', () => { shown.setUTCMonth(shown.getUTCMonth() - 1); render(); }),
        title,
        button('›', '', () => { shown.setUTCMonth(shown.getUTCMonth() + 1); render(); }));
      row.firstChild.setAttribute('aria-label', 'Previous month');
      row.lastChild.setAttribute('aria-label', 'Next month');
      const grid = element('div', 'calendar');
      for (const name of ['Mo', 'Tu', 'We', 'Th', 'Fr', 'Sa', 'Su']) {
        grid.append(element('div', 'weekday', name));
      }
      // Empty cells before day 1 in a grid that starts on Monday. 1 May 2024 is a Wednesday, so
      // getUTCDay gives 3 and two cells stay empty.
      const first = (shown.getUTCDay() + 6) % 7;
      for (let i = 0; i < first; i++) {
        grid.append(element('div'));
      }
      // Day 0 of the next month is the last day of this one; for February 2024 that gives 29.
      const days = new Date(Date.UTC(shown.getUTCFullYear(), shown.getUTCMonth() + 1, 0)).getUTCDate();
      for (let day = 1; day <= days; day++) {
        const date = new Date(Date.UTC(shown.getUTCFullYear(), shown.getUTCMonth(), day));
        const cell = button(String(day), 'day', () => { chosen = date; render(); onPick(date); });
        if (chosen && isoDate(chosen) === isoDate(date)) {
          cell.classList.add('chosen');
        }
        cell.dataset.date = isoDate(date);
        grid.append(cell);
      }
      node.replaceChildren(row, grid);
    };
    render();
    return {
      node,
      get chosen() { return chosen; },
      // Moves the chosen day, from today if there is none, and shows its month. It does not call
      // onPick, so arrow keys never finish a date or week picker the way a click on a day does.
      // UTC days all have 86400000 milliseconds, so the sum lands on midnight.
      move(days) {
        chosen = new Date((chosen || today()).getTime() + days * 86400000);
        shown = new Date(Date.UTC(chosen.getUTCFullYear(), chosen.getUTCMonth(), 1));
        render();
      },
    };
  };
  const calendarKeys = (cal) => (event) => {
    const moves = { ArrowLeft: -1, ArrowRight: 1, ArrowUp: -7, ArrowDown: 7, PageUp: -30, PageDown: 30 };
    // Inside an input, such as the time field of datetime-local, the arrows keep their usual work
    // in that field.
    if (event.key in moves && !(event.target instanceof HTMLInputElement)) {
      cal.move(moves[event.key]);
      return true;
    }
    return false;
  };

  // Each entry builds one kind of picker and returns its body, a value function read when the user
  // presses Set or Enter, and where needed an element to focus and a key handler. Those that take
  // finish can also end the prompt on a click.
  const pickers = {
    date(details, finish) {
      const cal = calendar(parseDate(details.value), (date) => finish(isoDate(date)));
      return { body: cal.node, value: () => (cal.chosen ? isoDate(cal.chosen) : details.value), onKey: calendarKeys(cal) };
    },
    week(details, finish) {
      const cal = calendar(weekStart(details.value), (date) => finish(isoWeek(date)));
      return { body: cal.node, value: () => (cal.chosen ? isoWeek(cal.chosen) : details.value), onKey: calendarKeys(cal) };
    },
    month(details, finish) {
      const node = element('div');
      const m = /^(\d{4,})-(\d{2})$/.exec(details.value || '');
      let year = m ? +m[1] : today().getUTCFullYear();
      const render = () => {
        const row = element('div', 'month-row');
        row.append(button('‹', '', () => { year--; render(); }), element('div', 'origin', String(year)), button('›', '', () => { year++; render(); }));
        const grid = element('div', 'palette');
        MONTHS.forEach((name, i) => {
          const cell = button(name.slice(0, 3), 'day', () => finish(`${pad(year, 4)}-${pad(i + 1)}`));
          // Marks the month that was handed in, and only while its own year is shown.
          if (m && +m[1] === year && +m[2] === i + 1) {
            cell.classList.add('chosen');
          }
          grid.append(cell);
        });
        node.replaceChildren(row, grid);
      };
      render();
      return { body: node, value: () => details.value };
    },
    time(details) {
      const field = element('input', 'text');
      field.type = 'time';
      field.value = details.value || '';
      field.setAttribute('aria-label', 'Time');
      return { body: field, value: () => field.value, focus: field };
    },
    'datetime-local'(details) {
      const node = element('div');
      const [datePart, timePart] = (details.value || '').split('T');
      // A click on a day only chooses it here, because the time may still need to be set.
      const cal = calendar(parseDate(datePart), () => {});
      const field = element('input', 'text');
      field.type = 'time';
      // Keeps hours and minutes only: 09:30:15 becomes 09:30.
      field.value = timePart ? timePart.slice(0, 5) : '';
      field.setAttribute('aria-label', 'Time');
      node.append(cal.node, field);
      return {
        body: node,
        value: () => (cal.chosen ? `${isoDate(cal.chosen)}T${field.value || '00:00'}` : details.value),
        onKey: calendarKeys(cal),
      };
    },
    color(details) {
      const node = element('div');
      const swatch = element('div', 'swatch');
      const hex = element('input', 'text');
      hex.type = 'text';
      hex.setAttribute('aria-label', 'Colour as #rrggbb');
      const show = (value) => {
        hex.value = value;
        swatch.style.background = value;
      };
      const palette = element('div', 'palette');
      for (const colour of ['#000000', '#555555', '#aaaaaa', '#ffffff', '#e53935', '#fb8c00',
        '#fdd835', '#43a047', '#00897b', '#1e88e5', '#3949ab', '#8e24aa',
        '#d81b60', '#6d4c41', '#ffccbc', '#c8e6c9', '#bbdefb', '#e1bee7']) {
        const cell = button('', '', () => show(colour));
        cell.style.background = colour;
        cell.setAttribute('aria-label', colour);
        cell.dataset.colour = colour;
        palette.append(cell);
      }
      // The swatch follows only a complete colour; while one is half typed it keeps the last
      // complete one.
      hex.addEventListener('input', () => {
        if (/^#[0-9a-f]{6}$/i.test(hex.value)) {
          swatch.style.background = hex.value;
        }
      });
      show(/^#[0-9a-f]{6}$/i.test(details.value) ? details.value.toLowerCase() : '#000000');
      node.append(palette, swatch, hex);
      // Anything but # and six hex digits gives null, which finish in showPicker sends as a
      // cancel.
      return { body: node, value: () => (/^#[0-9a-f]{6}$/i.test(hex.value) ? hex.value.toLowerCase() : null) };
    },
  };
  const showPicker = (id, details) => {
    const state = reset(id, 'picker', { dim: true, centred: true });
    const make = pickers[details.type];
    if (!make) {
      // reset has to run before this, since answer does nothing without a current prompt.
      answer({ cancel: true });
      return;
    }
    const finish = (value) => answer(value === null ? { cancel: true } : { value });
    const { body, value, focus, onKey } = make(details, finish);
    const buttons = element('div', 'buttons');
    buttons.append(button('Cancel', '', () => finish(null)), button('Clear', '', () => answer({ value: '' })), button('Set', 'default', () => finish(value())));
    panel.append(body, buttons);
    state.onKey = (event) => {
      if (event.key === 'Escape') {
        finish(null);
        return true;
      }
      if (event.key === 'Enter' && !(event.target instanceof HTMLButtonElement)) {
        finish(value());
        return true;
      }
      return onKey ? onKey(event) : false;
    };
    (focus || buttons.lastChild).focus();
  };

  // The browser sends a held key in every frame: a move goes once per press, and on only after the
  // key was held for a while, as a desktop keyboard's repeat does.
  const HOLD_BEFORE_REPEAT_MS = 500;
  let pressedAt = 0;
  document.addEventListener('keydown', (event) => {
    if (!event.repeat) {
      pressedAt = performance.now();
    } else if (performance.now() - pressedAt < HOLD_BEFORE_REPEAT_MS) {
      // The early repeat is swallowed whether or not a prompt handles the key, so it does not
      // reach a text field either. pressedAt stays at the first press: repeats at 100 and 400 ms
      // are dropped, and those from 500 ms on pass.
      event.preventDefault();
      return;
    }
    if (current && current.onKey(event)) {
      // A key the prompt has handled must not also act on the focused element, for example by
      // typing into a field or pressing a button.
      event.preventDefault();
    }
  }, true);
  backdrop.addEventListener('click', () => {
    if (current) {
      current.onBackdrop();
    }
  });

  window.__gantrelPrompt = {
    show(message) {
      const { id, kind, details } = message;
      switch (kind) {
        case 'dialog': showDialog(id, details); break;
        case 'select': showList(id, details); break;
        case 'file': showFiles(id, details); break;
        case 'auth': showSignIn(id, details); break;
        case 'permission': showPermission(id, details); break;
        case 'picker': showPicker(id, details); break;
        // No prompt was opened for this id, so the cancel is posted directly; answer would speak
        // for whatever prompt is current. Without it the browser would get no answer for the id.
        default: post({ id, answer: { cancel: true } });
      }
    },
    reply(message) {
      const resolve = replies.get(message.id);
      if (resolve) {
        // Removed before resolving, so each question is answered once and a further reply with the
        // same id finds nothing. An empty reply becomes an error, which the file panel shows in
        // its folder line.
        replies.delete(message.id);
        resolve(message.reply || { error: 'No answer' });
      }
    },
    // A method written this way binds no name inside its own body, so tooltip in here is still the
    // element.
    tooltip(details) {
      if (details.text === null || details.text === undefined) {
        tooltip.hidden = true;
        return;
      }
      // An open prompt wins: going on would hide its panel and backdrop while it still waits for
      // an answer.
      if (current) {
        return;
      }
      backdrop.hidden = true;
      panel.hidden = true;
      tooltip.textContent = String(details.text);
      tooltip.hidden = false;
      // Measured only after it is shown, because a hidden element has no size.
      const box = tooltip.getBoundingClientRect();
      const left = Math.max(0, Math.min(details.x + 12, window.innerWidth - box.width));
      // Below the pointer if it fits, else above it. At y 1000 in a view 1040 high, a tooltip of
      // height 30 would end at 1058, so its top goes to 958.
      const top = details.y + 28 + box.height <= window.innerHeight ? details.y + 28 : Math.max(0, details.y - 12 - box.height);
      tooltip.style.left = `${left}px`;
      tooltip.style.top = `${top}px`;
    },
  };
})();

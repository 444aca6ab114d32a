// The page's context menu, drawn by the chrome over the viewport where the secondary click landed.
// The application says what it holds; the page behind steps back while it is open. Worked with the
// pointer or the keys (arrows, Home, End, Enter; Escape closes); a click outside closes it.
(() => {
  'use strict';

  const send = (type, fields) => GantrelBridge.send(type, fields);
  const viewport = document.getElementById('viewport');
  const root = document.getElementById('chrome');
  const menu = document.createElement('div');
  menu.id = 'context-menu';
  menu.className = 'hidden';
  menu.setAttribute('role', 'menu');
  menu.setAttribute('aria-label', 'Page menu');
  root.append(menu);

  const isOpen = () => !menu.classList.contains('hidden');
  const entries = () => [...menu.querySelectorAll('button')];

  const close = (chosen) => {
    if (!isOpen()) {
      return;
    }
    menu.classList.add('hidden');
    menu.replaceChildren();
    viewport.classList.remove('obstructed');
    send('VIEWPORT_UNOBSTRUCTED');
    if (!chosen) {
      send('CONTEXT_MENU_CLOSED');
    }
  };

  // Within the viewport, where the click was, moved in so that all of it shows.
  const place = (x, y) => {
    const area = viewport.getBoundingClientRect();
    const width = menu.offsetWidth;
    const height = menu.offsetHeight;
    const left = Math.max(area.left + 4, Math.min(area.left + x * area.width, area.right - width - 4));
    const top = Math.max(area.top + 4, Math.min(area.top + y * area.height, area.bottom - height - 4));
    menu.style.left = `${left}px`;
    menu.style.top = `${top}px`;
  };

  GantrelBridge.on('SHOW_CONTEXT_MENU', (message) => {
    const list = Array.isArray(message.entries) ? message.entries.filter((e) => e && typeof e.id === 'string') : [];
    if (list.length === 0) {
      close(false);
      return;
    }
    const buttons = list.map((entry) => {
      const button = document.createElement('button');
      button.type = 'button';
      button.setAttribute('role', 'menuitem');
      button.dataset.id = entry.id;
      button.textContent = typeof entry.label === 'string' ? entry.label : entry.id;
      if (entry.separatorBefore) {
        button.classList.add('separated');
      }
      button.addEventListener('pointerenter', () => makeCurrent(button));
      button.addEventListener('click', (event) => {
        event.stopPropagation();
        close(true);
        send('CONTEXT_MENU_ENTRY_CHOSEN', { value: entry.id });
      });
      return button;
    });
    menu.replaceChildren(...buttons);
    const wasOpen = isOpen();
    menu.classList.remove('hidden');
    place(Number(message.x) || 0, Number(message.y) || 0);
    if (!wasOpen) {
      viewport.classList.add('obstructed');
      // The menu lies over the page: until it closes, pointer input over the viewport comes here.
      send('VIEWPORT_OBSTRUCTED');
    }
    makeCurrent(buttons[0]);
  });
  GantrelBridge.on('HIDE_CONTEXT_MENU', () => close(false));

  // The keys work the menu wherever the page's focus is: the entry shown current is the one Enter chooses.
  const current = () => entries().find((button) => button.classList.contains('current'));
  const makeCurrent = (button) => {
    for (const other of entries()) {
      other.classList.toggle('current', other === button);
    }
    button.focus({ preventScroll: true });
  };

  document.addEventListener('keydown', (event) => {
    if (!isOpen()) {
      return;
    }
    const all = entries();
    const at = all.indexOf(current());
    let next = null;
    if (event.key === 'ArrowDown' || (event.key === 'Tab' && !event.shiftKey)) {
      next = all[(at + 1) % all.length];
    } else if (event.key === 'ArrowUp' || (event.key === 'Tab' && event.shiftKey)) {
      next = all[(at - 1 + all.length) % all.length];
    } else if (event.key === 'Home') {
      next = all[0];
    } else if (event.key === 'End') {
      next = all[all.length - 1];
    } else if (event.key === 'Enter') {
      event.preventDefault();
      event.stopPropagation();
      if (at >= 0) {
        all[at].click();
      }
      return;
    } else if (event.key === 'Escape') {
      event.preventDefault();
      event.stopPropagation();
      close(false);
      return;
    }
    if (next) {
      event.preventDefault();
      event.stopPropagation();
      makeCurrent(next);
    }
  }, true);

  // A click anywhere else closes the menu, and does nothing more.
  document.addEventListener('click', (event) => {
    if (isOpen() && !menu.contains(event.target)) {
      event.stopPropagation();
      event.preventDefault();
      close(false);
    }
  }, true);
})();

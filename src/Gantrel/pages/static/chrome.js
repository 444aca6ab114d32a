// The browser chrome's page: address bar, navigation buttons, tab strip, find bar, menu and voice
// button around the viewport, where the application shows the active tab's page. It speaks the
// chrome's bridge messages both ways. Everything that came from the web (titles, URLs, menu labels)
// goes in as text, never as HTML.
(() => {
  'use strict';

  const $ = (id) => document.getElementById(id);
  const send = (type, fields) => GantrelBridge.send(type, fields);
  const on = (type, listener) => GantrelBridge.on(type, listener);
  const text = (value) => (typeof value === 'string' ? value : '');

  const back = $('back');
  const forward = $('forward');
  const reload = $('reload');
  const address = $('address');
  const voice = $('voice');
  const menuButton = $('menu-button');
  const menu = $('menu');
  const tabs = $('tabs');
  const tabsLeft = $('tabs-left');
  const tabsRight = $('tabs-right');
  const newTab = $('new-tab');
  const findbar = $('findbar');
  const findText = $('find-text');
  const findNumbers = $('find-numbers');
  const viewport = $('viewport');

  // Address bar -------------------------------------------------------------------------------

  let tabUrl = '';
  let activeTabId = null;
  // True while the user's own text is in the bar; the tab's URL then waits until it is submitted or dropped.
  let editing = false;
  // What the user typed, without the completion offered after it.
  let typed = '';
  let lastEditWasDeletion = false;
  let focusFromApp = false;

  // A page's title as the tab strip shows it: explicit direction overrides and embeddings are dropped,
  // so that a title cannot turn its own letters round ("invoice \u202Egnp.exe" reads as what it is),
  // and the label is isolated so that it cannot reorder what stands beside it.
  const shownTitle = (title) => title.replace(/[\u202A-\u202E]/g, '');

  const hasFocus = () => document.activeElement === address;

  // The tab's address, selected whole while the bar has the focus, so that the next key replaces it.
  // Setting the value moves the caret to the end, so the same address is not set again.
  const showUrl = () => {
    editing = false;
    typed = tabUrl;
    if (address.value !== tabUrl) {
      address.value = tabUrl;
      if (hasFocus()) {
        address.select();
      }
    }
  };

  address.addEventListener('focus', () => {
    if (!focusFromApp) {
      send('ADDRESS_BAR_INPUT_FOCUSED');
    }
    focusFromApp = false;
    address.select();
  });

  // Leaving the bar drops an unsubmitted edit, so that it never stands in for another tab's address.
  address.addEventListener('blur', showUrl);

  address.addEventListener('input', (event) => {
    editing = true;
    lastEditWasDeletion = typeof event.inputType === 'string' && event.inputType.startsWith('delete');
    typed = address.value;
    send('ADDRESS_BAR_TEXT_CHANGED', { value: typed });
  });

  address.addEventListener('keydown', (event) => {
    if (event.key === 'Enter') {
      event.preventDefault();
      const submitted = address.value;
      editing = false;
      typed = submitted;
      address.setSelectionRange(submitted.length, submitted.length);
      send('ADDRESS_BAR_TEXT_SUBMITTED', { value: submitted });
    } else if (event.key === 'Escape') {
      event.preventDefault();
      showUrl();
      address.blur();
      send('VIEWPORT_FOCUS_REQUESTED');
    }
  });

  // Completions come back one per typed text, and may arrive after the user has typed on: one is
  // offered only while the bar holds what the user typed (with no caret moved), and only when it
  // goes on from that text. A later one replaces the completion on offer, since it answers a newer
  // text. It is selected, so typing on replaces it, and dropped just after a deletion (else the
  // deletion would never stick) or once the edit is over (a new tab, a cleared bar).
  const offerCompletion = (completion, answers) => {
    if (!editing || typed === '' || lastEditWasDeletion || !hasFocus()) {
      return;
    }
    // An answer to an earlier text: the user has typed on since, maybe to the very address they want.
    if (typeof answers === 'string' && answers !== typed) {
      return;
    }
    if (completion.length <= typed.length || !completion.toLowerCase().startsWith(typed.toLowerCase())) {
      return;
    }
    // The typed text with the caret after it, or with an earlier completion still selected after it.
    const untouched = address.value.startsWith(typed)
      && address.selectionStart === typed.length && address.selectionEnd === address.value.length;
    if (!untouched) {
      return;
    }
    address.value = typed + completion.slice(typed.length);
    address.setSelectionRange(typed.length, address.value.length, 'forward');
  };

  on('DISPLAY_TAB_STATE', (message) => {
    tabUrl = text(message.url);
    back.disabled = !message.canGoBack;
    forward.disabled = !message.canGoForward;
    if (!editing) {
      showUrl();
    }
  });
  on('SET_ADDRESS_BAR_TEXT', (message) => {
    address.value = text(message.value);
    typed = address.value;
    editing = false;
  });
  on('SET_ADDRESS_BAR_AUTOCOMPLETE_TEXT', (message) => offerCompletion(text(message.value), message.typed));
  on('FOCUS_ADDRESS_BAR', () => {
    closeMenu();
    if (hasFocus()) {
      // The user may be typing already (the request comes from the new tab's page, or a device
      // change): their text and the completion on offer stay as they are.
      if (!editing) {
        address.select();
      }
      return;
    }
    focusFromApp = true;
    address.focus();
    focusFromApp = false;
  });
  on('BLUR_ADDRESS_BAR', () => address.blur());

  // Another tab became active: its address replaces whatever was typed for the tab before. Its
  // state may come before or after the labels that say so.
  const activeTabChanged = (id) => {
    const changed = activeTabId !== null && id !== activeTabId;
    activeTabId = id;
    if (changed) {
      showUrl();
      if (hasFocus()) {
        address.select();
      }
    }
  };

  back.addEventListener('click', () => send('GO_BACK_REQUESTED'));
  forward.addEventListener('click', () => send('GO_FORWARD_REQUESTED'));
  reload.addEventListener('click', () => send('RELOAD_REQUESTED'));
  newTab.addEventListener('click', () => send('NEW_TAB_REQUESTED'));

  // Menu --------------------------------------------------------------------------------------

  let options = [];

  const menuIsOpen = () => !menu.classList.contains('hidden');

  // Scrolling over the window goes to the tab, so the menu must fit: long menus get lower entries.
  const placeMenu = () => {
    const top = menuButton.getBoundingClientRect().bottom + 4;
    menu.style.top = `${top}px`;
    menu.style.maxHeight = `${window.innerHeight - top - 8}px`;
    // Less the menu's padding and border, and the margin below it.
    const room = window.innerHeight - top - 24;
    const height = Math.max(36, Math.min(52, Math.floor(room / Math.max(1, options.length))));
    menu.style.setProperty('--entry-height', `${height}px`);
  };

  const openMenu = () => {
    if (menuIsOpen() || options.length === 0) {
      return;
    }
    placeMenu();
    menu.classList.remove('hidden');
    menuButton.setAttribute('aria-expanded', 'true');
    viewport.classList.add('obstructed');
    // The menu lies over the page: until it closes, pointer input over the viewport comes here.
    send('VIEWPORT_OBSTRUCTED');
  };

  function closeMenu() {
    if (!menuIsOpen()) {
      return;
    }
    menu.classList.add('hidden');
    menuButton.setAttribute('aria-expanded', 'false');
    viewport.classList.remove('obstructed');
    send('VIEWPORT_UNOBSTRUCTED');
  }

  const renderMenu = () => {
    const entries = options.map((option) => {
      const entry = document.createElement('button');
      entry.type = 'button';
      entry.setAttribute('role', 'menuitem');
      entry.textContent = option.name;
      entry.addEventListener('click', (event) => {
        event.stopPropagation();
        send('ADDRESS_BAR_DROPDOWN_OPTION_SELECTED', { value: option.name });
        if (!option.keepMenuOpenAfterSelection) {
          closeMenu();
        }
      });
      return entry;
    });
    menu.replaceChildren(...entries);
    menuButton.disabled = options.length === 0;
    if (options.length === 0) {
      closeMenu();
    }
  };

  on('SET_ADDRESS_BAR_DROPDOWN_OPTIONS', (message) => {
    options = (Array.isArray(message.value) ? message.value : [])
      .filter((option) => option && typeof option.name === 'string')
      .map((option) => ({ name: option.name, keepMenuOpenAfterSelection: option.keepMenuOpenAfterSelection === true }));
    renderMenu();
  });

  menuButton.addEventListener('click', (event) => {
    event.stopPropagation();
    if (menuIsOpen()) {
      closeMenu();
    } else {
      openMenu();
    }
  });
  // A click anywhere else closes the menu, and does nothing more.
  document.addEventListener('click', (event) => {
    if (menuIsOpen() && !menu.contains(event.target) && !menuButton.contains(event.target)) {
      event.stopPropagation();
      event.preventDefault();
      closeMenu();
    }
  }, true);

  // Tab strip ---------------------------------------------------------------------------------

  const closeIcon = () => {
    const ns = 'http://www.w3.org/2000/svg';
    const svg = document.createElementNS(ns, 'svg');
    svg.setAttribute('viewBox', '0 0 24 24');
    svg.setAttribute('aria-hidden', 'true');
    const path = document.createElementNS(ns, 'path');
    path.setAttribute('d', 'M7 7l10 10M17 7 7 17');
    svg.append(path);
    return svg;
  };

  const renderTab = (label) => {
    const tab = document.createElement('div');
    tab.className = 'tab';
    tab.setAttribute('role', 'tab');
    tab.setAttribute('aria-selected', label.IsActive ? 'true' : 'false');
    tab.dataset.tabId = label.TabId;
    const title = document.createElement('span');
    title.className = 'title';
    const name = shownTitle(text(label.Title)).trim();
    title.textContent = name === '' ? 'Untitled' : name;
    title.dir = 'auto';
    title.classList.toggle('untitled', name === '');
    tab.title = title.textContent;
    const close = document.createElement('button');
    close.className = 'icon close';
    close.type = 'button';
    close.title = 'Close tab';
    close.setAttribute('aria-label', 'Close tab');
    close.append(closeIcon());
    close.addEventListener('click', (event) => {
      event.stopPropagation();
      send('TAB_CLOSE_REQUESTED', { value: label.TabId });
    });
    tab.addEventListener('click', () => {
      if (!label.IsActive) {
        send('TAB_ACTIVATION_REQUESTED', { value: label.TabId });
      }
    });
    tab.append(title, close);
    return tab;
  };

  const updateTabScrollButtons = () => {
    const overflowing = tabs.scrollWidth > tabs.clientWidth + 1;
    tabsLeft.classList.toggle('hidden', !overflowing);
    tabsRight.classList.toggle('hidden', !overflowing);
    tabsLeft.disabled = tabs.scrollLeft <= 0;
    tabsRight.disabled = tabs.scrollLeft + tabs.clientWidth >= tabs.scrollWidth - 1;
  };

  const showActiveTab = () => {
    const active = tabs.querySelector('.tab[aria-selected="true"]');
    if (active) {
      active.scrollIntoView({ block: 'nearest', inline: 'nearest' });
    }
    updateTabScrollButtons();
  };

  on('UPDATE_TAB_LABELS', (message) => {
    const labels = (Array.isArray(message.tabLabels) ? message.tabLabels : [])
      .filter((label) => label && typeof label.TabId === 'string');
    const active = labels.find((label) => label.IsActive === true);
    if (active) {
      activeTabChanged(active.TabId);
    }
    tabs.replaceChildren(...labels.map(renderTab));
    // The scroll buttons take room from the strip, so measure once more after showing them.
    updateTabScrollButtons();
    showActiveTab();
  });

  const scrollTabs = (direction) => {
    tabs.scrollLeft += direction * Math.max(tabs.clientWidth - 64, 64);
    updateTabScrollButtons();
  };
  // A press on the strip leaves the keyboard focus where it is: the address bar, if it had it, keeps
  // it and shows the tab chosen.
  tabs.addEventListener('mousedown', (event) => event.preventDefault());
  tabsLeft.addEventListener('click', () => scrollTabs(-1));
  tabsRight.addEventListener('click', () => scrollTabs(1));

  // Find bar ----------------------------------------------------------------------------------

  const findIsOpen = () => !findbar.classList.contains('hidden');

  const showNumbers = (value) => {
    findNumbers.textContent = value === '0/0' ? 'No matches' : value;
    findNumbers.classList.toggle('none', value === '0/0');
  };

  const findNext = () => {
    if (findText.value !== '') {
      send('FIND_NEXT_REQUESTED', { value: findText.value });
    }
  };

  const findPrevious = () => {
    if (findText.value !== '') {
      send('FIND_PREVIOUS_REQUESTED', { value: findText.value });
    }
  };

  const hideFindBar = () => {
    findbar.classList.add('hidden');
    showNumbers('');
  };

  on('SHOW_FIND_TEXT_VIEW', () => {
    closeMenu();
    findbar.classList.remove('hidden');
    findText.focus();
    findText.select();
  });
  on('CLOSE_FIND_TEXT_VIEW', hideFindBar);
  on('SET_FIND_TEXT_MATCH_NUMBERS', (message) => showNumbers(text(message.value)));
  on('FIND_PREVIOUS', () => {
    if (findIsOpen()) {
      findPrevious();
    }
  });

  // The page is searched as the user types; an emptied field clears the search.
  findText.addEventListener('input', () => {
    if (findText.value === '') {
      showNumbers('');
      send('FIND_TEXT_CLEAR_REQUESTED');
    } else {
      findNext();
    }
  });
  findText.addEventListener('keydown', (event) => {
    if (event.key === 'Enter') {
      event.preventDefault();
      if (event.shiftKey) {
        findPrevious();
      } else {
        findNext();
      }
    } else if (event.key === 'Escape') {
      event.preventDefault();
      hideFindBar();
      send('FIND_TEXT_CLEAR_REQUESTED');
      send('VIEWPORT_FOCUS_REQUESTED');
    }
  });
  $('find-next').addEventListener('click', findNext);
  $('find-previous').addEventListener('click', findPrevious);
  $('find-close').addEventListener('click', () => {
    hideFindBar();
    send('FIND_TEXT_CLEAR_REQUESTED');
  });

  document.addEventListener('keydown', (event) => {
    if ((event.ctrlKey || event.metaKey) && (event.key === 'g' || event.key === 'G') && findIsOpen()) {
      event.preventDefault();
      if (event.shiftKey) {
        findPrevious();
      } else {
        findNext();
      }
    } else if (event.key === 'Escape' && menuIsOpen()) {
      closeMenu();
    }
  });

  // Voice -------------------------------------------------------------------------------------

  const listening = () => voice.getAttribute('aria-pressed') === 'true';
  const setListening = (value) => {
    voice.setAttribute('aria-pressed', value ? 'true' : 'false');
    voice.title = value ? 'Listening… (select to stop)' : 'Dictate';
  };

  on('VOICE_RECOGNITION_ENABLED', () => {
    voice.classList.remove('hidden');
    voice.disabled = false;
  });
  on('VOICE_RECOGNITION_DISABLED', () => {
    setListening(false);
    voice.classList.add('hidden');
    voice.disabled = true;
  });
  on('VOICE_RECOGNITION_STARTED', () => setListening(true));
  on('VOICE_RECOGNITION_FINISHED', () => setListening(false));
  voice.addEventListener('click', () => {
    send(listening() ? 'VOICE_RECOGNITION_FINISH_REQUESTED' : 'VOICE_RECOGNITION_START_REQUESTED');
  });

  // Notices and the zoom level ------------------------------------------------------------------

  const noticebar = $('noticebar');
  const noticeText = $('notice-text');
  const noticeAction = $('notice-action');
  const zoomLevel = $('zoom-level');
  let noticeId = null;
  let zoomTimer = null;

  const hideNotice = () => {
    noticeId = null;
    noticebar.classList.add('hidden');
  };

  on('SHOW_NOTICE', (message) => {
    noticeId = text(message.id);
    noticeText.textContent = text(message.text);
    noticeText.title = noticeText.textContent;
    const action = text(message.action);
    noticeAction.textContent = action;
    noticeAction.classList.toggle('hidden', action === '');
    noticebar.classList.remove('hidden');
  });
  on('HIDE_NOTICE', (message) => {
    if (text(message.value) === noticeId) {
      hideNotice();
    }
  });
  noticeAction.addEventListener('click', () => {
    if (noticeId !== null) {
      send('NOTICE_ACTION_CHOSEN', { value: noticeId });
    }
    hideNotice();
  });
  $('notice-close').addEventListener('click', hideNotice);

  on('SHOW_ZOOM_LEVEL', (message) => {
    zoomLevel.textContent = text(message.value);
    zoomLevel.classList.remove('hidden');
    clearTimeout(zoomTimer);
    zoomTimer = setTimeout(() => zoomLevel.classList.add('hidden'), 1500);
  });

  // Viewport ----------------------------------------------------------------------------------

  let reportedEdges = null;

  // The viewport's edges as fractions of the page; the application places the tab's page there.
  const reportViewport = () => {
    const width = window.innerWidth;
    const height = window.innerHeight;
    if (width === 0 || height === 0) {
      return;
    }
    const r = viewport.getBoundingClientRect();
    const edges = { top: r.top / height, right: r.right / width, bottom: r.bottom / height, left: r.left / width };
    if (reportedEdges && ['top', 'right', 'bottom', 'left'].every((k) => reportedEdges[k] === edges[k])) {
      return;
    }
    reportedEdges = edges;
    send('VIEWPORT_RECT_CHANGED', edges);
  };

  // Normally the application sends clicks in the viewport to the tab; one that reaches this page
  // (before the first report was read, say) is passed on.
  viewport.addEventListener('click', (event) => {
    const r = viewport.getBoundingClientRect();
    if (r.width > 0 && r.height > 0) {
      send('VIEWPORT_CLICKED', { value: { x: (event.clientX - r.left) / r.width, y: (event.clientY - r.top) / r.height } });
    }
  });

  new ResizeObserver(() => {
    reportViewport();
    updateTabScrollButtons();
    if (menuIsOpen()) {
      placeMenu();
    }
  }).observe(viewport);
  window.addEventListener('resize', () => {
    reportViewport();
    updateTabScrollButtons();
  });

  send('BROWSER_CHROME_INITIALIZED');
  reportViewport();
})();

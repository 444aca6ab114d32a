// What sites may do: each answer the user gave a site's permission question, allowed or blocked,
// with a button that forgets it so that the site asks again.
(() => {
  'use strict';
  const { h } = GantrelPages;
  const ANSWER_TIMEOUT_MS = 10000;

  GantrelPages.register('site-permissions', {
    title: 'Site permissions',
    render(root, params, page) {
      const list = h('ul', { className: 'permissions', id: 'permissions' });
      const status = h('p', { className: 'status', id: 'permissions-status', role: 'status' });
      // Replaces all rows with the given answers, so the array has to be the complete list and not
      // just what changed.
      const show = (answers) => {
        if (!page.isCurrent()) {
          return;
        }
        list.replaceChildren(...answers.map((answer) => h('li', { className: 'permission', dataset: { origin: answer.Origin, permission: answer.Permission } },
          h('span', { className: 'permission-text' },
            h('span', { className: 'permission-site', text: answer.Origin }),
            h('span', { className: 'permission-what', text: `${answer.Allowed ? 'May' : 'May not'} ${answer.Description}` })),
          h('button', {
            type: 'button',
            className: 'forget',
            'aria-label': `Forget: ${answer.Origin} ${answer.Description}`,
            on: { click: () => ask('SITE_PERMISSION_FORGET_REQUEST', { origin: answer.Origin, permission: answer.Permission }) },
          }, 'Forget'))));
        // Also clears an earlier error text once a request succeeds.
        status.textContent = answers.length === 0 ? 'No site has asked for a permission yet.' : '';
      };
      // Used for the first reading and for "Forget" alike, so the reply to either is drawn as the
      // full list. A value that is not an array counts as an empty list. The catch comes last and
      // therefore also covers an error thrown while drawing; after a failed request the rows
      // already shown stay in place under the message.
      const ask = (type, fields) => GantrelBridge.request(type, fields, { timeout: ANSWER_TIMEOUT_MS })
        .then((answer) => show(Array.isArray(answer.value) ? answer.value : []))
        .catch(() => { status.textContent = 'The site permissions could not be read.'; });
      root.append(h('section', { className: 'card' },
        h('h1', { text: 'Site permissions' }),
        status,
        list));
      ask('SITE_PERMISSIONS_REQUEST', {});
    },
  });
})();
